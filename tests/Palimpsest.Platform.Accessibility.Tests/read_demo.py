#!/usr/bin/python3
"""Reads the demo app through AT-SPI2 as a screen reader would, and prints what it found as one JSON object.

Usage: read_demo.py COMMAND... (the command that starts the demo). Run it inside dbus-run-session."""
import json
import queue
import subprocess
import sys
import threading
import time

import pyatspi
from gi.repository import GLib

APP_NAME = "Palimpsest démo"
result = {"events": []}
lines = queue.Queue()
demo = subprocess.Popen(sys.argv[1:], stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True, encoding="utf-8")
threading.Thread(target=lambda: [lines.put(l.rstrip("\n")) for l in demo.stdout], daemon=True).start()


# How long to wait for what must come; a loaded machine can take many seconds to start the registry and the app.
PATIENCE = 60


def pump(seconds, until=lambda: False):
    context = GLib.MainContext.default()
    end = time.monotonic() + seconds
    while time.monotonic() < end and not until():
        while context.pending():
            context.iteration(False)
        time.sleep(0.01)
    return until()


def wait_line(prefix, seconds=PATIENCE):
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        pump(0.05)
        try:
            line = lines.get(timeout=0.05)
        except queue.Empty:
            continue
        if line.startswith(prefix):
            return line
    return None


def send(command):
    demo.stdin.write(command + "\n")
    demo.stdin.flush()


def on_event(event):
    try:
        name = event.source.name
    except Exception:
        name = None
    data = event.any_data if isinstance(event.any_data, (str, int, float)) else None
    result["events"].append({"type": event.type, "source": name, "detail1": event.detail1, "data": data})


def find_app():
    for app in pyatspi.Registry.getDesktop(0):
        if app is not None and app.name == APP_NAME:
            return app
    return None


try:
    result["ready"] = wait_line("ready") is not None or None
    for kind in ["object:state-changed:focused", "object:state-changed:showing", "focus:",
                 "object:property-change:accessible-value", "object:property-change:accessible-name"]:
        pyatspi.Registry.registerEventListener(on_event, kind)
    app = None
    end = time.monotonic() + PATIENCE
    while app is None and time.monotonic() < end:
        app = find_app()
        if app is None:
            pump(0.1)
    if app is None:
        result["error"] = "the app is not on the desktop"
        raise SystemExit
    result["app"] = {"name": app.name, "role": app.getRoleName(), "toolkit": app.get_toolkit_name()}
    window = app.getChildAtIndex(0)
    result["window"] = {"name": window.name, "role": window.getRoleName(),
                        "active": window.getState().contains(pyatspi.STATE_ACTIVE)}
    children = [window.getChildAtIndex(i) for i in range(window.childCount)]
    result["children"] = [{"role": c.getRoleName(), "name": c.name, "index": c.getIndexInParent(),
                           "parent": c.parent.name} for c in children]
    download, later, slider, label = children
    value = slider.queryValue()
    result["slider"] = {"value": value.currentValue, "min": value.minimumValue, "max": value.maximumValue}
    text = label.queryText()
    result["label"] = {"text": text.getText(0, -1), "count": text.characterCount}
    extents = download.queryComponent().getExtents(pyatspi.WINDOW_COORDS)
    result["download_extents"] = [extents.x, extents.y, extents.width, extents.height]
    result["download_actions"] = [download.queryAction().getName(i) for i in range(download.queryAction().nActions)]
    result["focusable"] = download.getState().contains(pyatspi.STATE_FOCUSABLE)

    send("focus 1")
    pump(PATIENCE, lambda: any(e["type"] == "object:state-changed:focused" and e["detail1"] == 1 for e in result["events"]))
    result["later_focused"] = later.getState().contains(pyatspi.STATE_FOCUSED)

    result["do_action"] = download.queryAction().doAction(0)
    result["activated"] = wait_line("activated")

    value.currentValue = 3.0
    result["set_value"] = wait_line("value")
    pump(PATIENCE, lambda: any(e["type"] == "object:property-change:accessible-value" for e in result["events"]))
    result["slider_after"] = slider.queryValue().currentValue

    # a reader that does not listen to announcements (Orca 43) is shown a notification
    send("announce Point de vue C débloqué !")
    pump(PATIENCE, lambda: any(e["type"] == "object:state-changed:showing" and e["detail1"] == 1 for e in result["events"]))
    notice = app.getChildAtIndex(app.childCount - 1)
    result["notice"] = {"role": notice.getRoleName(), "name": notice.name}

    # one that listens (Orca 45 and later) hears the announcement, and the notice stays as it was
    pyatspi.Registry.registerEventListener(on_event, "object:announcement")
    pump(1)
    send("announce Téléchargement : 10 %")
    pump(PATIENCE, lambda: any(e["type"] == "object:announcement" for e in result["events"]))
    pump(0.5)
    result["notice_after"] = notice.name
finally:
    if demo.poll() is None:
        try:
            send("quit")
        except BrokenPipeError:
            pass
        try:
            demo.wait(timeout=10)
        except subprocess.TimeoutExpired:
            demo.kill()
    print(json.dumps(result, ensure_ascii=False))
