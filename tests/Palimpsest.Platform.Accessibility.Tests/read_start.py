#!/usr/bin/python3
"""Reads the app's Start scene through AT-SPI2 and presses its retry button, printing what it found as one JSON object.

Usage: read_start.py COMMAND... (the command that starts the Start fixture). Run it inside dbus-run-session."""
import json
import queue
import subprocess
import sys
import threading
import time

import pyatspi
from gi.repository import GLib

result = {}
lines = queue.Queue()
log = []
app_process = subprocess.Popen(sys.argv[1:], stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.PIPE,
                               text=True, encoding="utf-8")
threading.Thread(target=lambda: [lines.put(l.rstrip("\n")) for l in app_process.stdout], daemon=True).start()
threading.Thread(target=lambda: [log.append(l.rstrip("\n")) for l in app_process.stderr], daemon=True).start()


# How long to wait for what must come; a loaded machine can take many seconds to start the registry and the app.
PATIENCE = 60


def pump(seconds, until=lambda: False):
    context = GLib.MainContext.default()
    end = time.monotonic() + seconds
    while time.monotonic() < end and not until():
        while context.pending():
            context.iteration(False)
        time.sleep(0.02)
    return until()


def window_children():
    for app in pyatspi.Registry.getDesktop(0):
        if app is not None and app.name == "Palimpsest" and app.childCount > 0:
            window = app.getChildAtIndex(0)
            return [window.getChildAtIndex(i) for i in range(window.childCount)]
    return []


try:
    end = time.monotonic() + PATIENCE
    ready = None
    while ready is None and time.monotonic() < end:
        try:
            ready = lines.get(timeout=0.1)
        except queue.Empty:
            pass
    result["ready"] = ready
    pump(PATIENCE, lambda: any(c.getRole() == pyatspi.ROLE_PUSH_BUTTON for c in window_children()))
    children = window_children()
    result["children"] = [{"role": c.getRoleName(), "name": c.name} for c in children]
    retry = next((c for c in children if c.getRole() == pyatspi.ROLE_PUSH_BUTTON), None)
    if retry is not None:
        asked = sum("Getting data from API" in l for l in log)
        result["do_action"] = retry.queryAction().doAction(0)
        result["asked_again"] = pump(PATIENCE, lambda: sum("Getting data from API" in l for l in log) > asked)
finally:
    if app_process.poll() is None:
        try:
            app_process.stdin.write("quit\n")
            app_process.stdin.flush()
        except BrokenPipeError:
            pass
        try:
            app_process.wait(timeout=10)
        except subprocess.TimeoutExpired:
            app_process.kill()
    print(json.dumps(result, ensure_ascii=False))
