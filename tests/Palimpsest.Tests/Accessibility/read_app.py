#!/usr/bin/python3
"""Reads the real app through AT-SPI2 as a screen reader would, step by step, and prints what it found as one JSON object.

Usage: read_app.py PLAN COMMAND... Run it inside dbus-run-session (and an X server for the window).
PLAN is a JSON list of steps; each waits for a node of the app ({"role": ..., "name": ...}, and "description" or "focused"
when given) for up to "timeout" seconds, saves the whole tree under "save" when given, then does "act" to that node:
"press" (its first action), "focus", or {"value": NUMBER}. A step {"listen": SECONDS} only listens. Every announcement and focus event heard is kept in order."""
import json
import subprocess
import sys
import threading
import time

import pyatspi
from gi.repository import GLib

plan = json.loads(sys.argv[1])
result = {"events": [], "trees": {}, "steps": []}
log = []
app_process = subprocess.Popen(sys.argv[2:], stdin=subprocess.DEVNULL, stdout=subprocess.PIPE, stderr=subprocess.STDOUT,
                               text=True, encoding="utf-8")
threading.Thread(target=lambda: [log.append(l.rstrip("\n")) for l in app_process.stdout], daemon=True).start()


def pump(seconds, until=lambda: False):
    context = GLib.MainContext.default()
    end = time.monotonic() + seconds
    while time.monotonic() < end and not until():
        while context.pending():
            context.iteration(False)
        time.sleep(0.02)
    return until()


def on_event(event):
    try:
        name = event.source.name
        role = event.source.getRoleName()
    except Exception:
        name, role = None, None
    data = event.any_data if isinstance(event.any_data, (str, int, float)) else None
    result["events"].append({"type": event.type, "source": name, "role": role, "detail1": event.detail1, "data": data})


def find_app():
    for app in pyatspi.Registry.getDesktop(0):
        if app is not None and app.name == "Palimpsest" and app.childCount > 0:
            return app
    return None


STATES = {"focused": pyatspi.STATE_FOCUSED, "focusable": pyatspi.STATE_FOCUSABLE, "selected": pyatspi.STATE_SELECTED,
          "showing": pyatspi.STATE_SHOWING, "enabled": pyatspi.STATE_ENABLED}


def describe(node, depth=0):
    states = node.getState()
    entry = {"role": node.getRoleName(), "name": node.name, "description": node.description,
             "states": [k for k, v in STATES.items() if states.contains(v)]}
    try:
        value = node.queryValue()
        entry["value"] = value.currentValue
    except NotImplementedError:
        pass
    if node.getRoleName() in ("frame", "push button"):
        box = node.queryComponent().getExtents(pyatspi.DESKTOP_COORDS)
        inner = node.queryComponent().getExtents(pyatspi.WINDOW_COORDS)
        entry["screen"] = [box.x, box.y, box.width, box.height]
        entry["window"] = [inner.x, inner.y, inner.width, inner.height]
    if depth < 8 and node.childCount > 0:
        entry["children"] = [describe(node.getChildAtIndex(i), depth + 1) for i in range(node.childCount)]
    return entry


def read_tree():
    # the app may change its tree while it is being read (a node gone between two calls): read it again
    for _ in range(20):
        try:
            return describe(find_app())
        except Exception:
            pump(0.1)
    return describe(find_app())


def nodes(node):
    yield node
    for i in range(node.childCount):
        child = node.getChildAtIndex(i)
        if child is not None:
            yield from nodes(child)


def matches(node, want):
    if node.getRoleName() != want["role"] or node.name != want["name"]:
        return False
    if "description" in want and node.description != want["description"]:
        return False
    if want.get("focused") and not node.getState().contains(pyatspi.STATE_FOCUSED):
        return False
    return True


def find(want):
    app = find_app()
    if app is None:
        return None
    try:
        return next((n for n in nodes(app) if matches(n, want)), None)
    except Exception:
        return None  # the tree changed while it was read


try:
    for kind in ["object:announcement", "object:state-changed:focused", "focus:"]:
        pyatspi.Registry.registerEventListener(on_event, kind)
    for step in plan:
        if "listen" in step:
            pump(step["listen"])
            continue
        found = [None]
        pump(step.get("timeout", 30), lambda: found.__setitem__(0, find(step["find"])) or found[0] is not None)
        node = found[0]
        result["steps"].append({"find": step["find"], "found": node is not None})
        if node is None:
            break
        pump(step.get("settle", 0.3))
        if "save" in step:
            result["trees"][step["save"]] = read_tree()
        act = step.get("act")
        if act == "press":
            node.queryAction().doAction(0)
        elif act == "focus":
            node.queryComponent().grabFocus()
        elif isinstance(act, dict) and "value" in act:
            node.queryValue().currentValue = float(act["value"])
    pump(0.5)
finally:
    if app_process.poll() is None:
        app_process.terminate()
        try:
            app_process.wait(timeout=10)
        except subprocess.TimeoutExpired:
            app_process.kill()
    result["log"] = [l for l in log if "Accessibility" in l or "rror" in l][-20:]
    print(json.dumps(result, ensure_ascii=False))
