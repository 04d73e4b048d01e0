#!/usr/bin/env python3
"""Longest frame of each scene change in the real window, for two builds of the app side by side in one run.

Runs each build under Xvfb at 1280 x 720 through Start -> Home, Home -> Visit and Home -> Spheres, rounds alternating the
builds, each run on a fresh copy of a data folder that holds the installed content. Every run writes a frame log
(--frame-log); from it come, per change: the longest frame from the fade-out's start until 2.5 s after the new scene's
first frame, the new scene's ordinary frame afterwards (median), and for Spheres the time from the end of the fade-out to
the scene's first drawn frame and to the frame whose upload completes the last 4096 x 2048 panorama. Start opens Home
without a fade when the content is up to date; that change is counted from Start's last frame.

usage: run.py --before APP.dll --after APP.dll --data DATA_DIR [--rounds 3] [--decode BENCH.dll]
"""
import argparse, json, os, shutil, statistics, subprocess, sys, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
CHANGES = [("Start -> Home", "home.txt", "Start", "Home"), ("Home -> Visit", "visit.txt", "Home", "Visit"),
           ("Home -> Spheres", "spheres.txt", "Home", "Spheres")]
WINDOW_MS = 2500


def read_log(path):
    frames = []
    with open(path) as f:
        next(f)
        for line in f:
            parts = line.rstrip("\n").split("\t")
            marks = parts[4].split(";") if len(parts) > 4 and parts[4] else []
            frames.append({"start": float(parts[1]), "ms": float(parts[2]), "scene": parts[3], "marks": marks})
    return frames


def measure(frames, target):
    # Start may open Home without a fade (content up to date): then the change starts with Start's last frame
    fade = next((i for i, f in enumerate(frames) if "fade-out " + target in f["marks"]), None)
    first = next(i for i, f in enumerate(frames) if i > (fade or 0) and f["scene"] == target)
    if fade is None: fade = max(0, first - 1)
    t1 = frames[first]["start"]
    change = [f for f in frames[fade:] if f["start"] <= t1 + WINDOW_MS]
    longest = max(change, key=lambda f: f["ms"])
    steady = [f["ms"] for f in frames[first:] if f["start"] > t1 + WINDOW_MS]
    result = {"longest": longest["ms"], "longest_at_ms": longest["start"] - t1,
              "steady": statistics.median(steady) if steady else float("nan"),
              "to_first_frame": frames[first]["start"] + frames[first]["ms"] - t1}
    panorama_frames = [f for f in frames[first:] if any("4096x2048" in m for m in f["marks"])]
    if panorama_frames:
        last = panorama_frames[-1]
        result["to_panoramas"] = last["start"] + last["ms"] - t1
    return result


def unlock_group_a(data):
    path = os.path.join(data, "prefs.json")
    prefs = json.load(open(path))
    record = json.loads(prefs["serializedStore"])
    record["unlocked"]["values"][record["unlocked"]["keys"].index("A")] = True
    prefs["serializedStore"] = json.dumps(record)
    json.dump(prefs, open(path, "w"))


def run(app, data, script, scene, work):
    folder = tempfile.mkdtemp(dir=work)
    copy = os.path.join(folder, "data")
    shutil.copytree(data, copy)
    unlock_group_a(copy)
    log = os.path.join(folder, "frames.tsv")
    command = ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "dotnet", app, "--scene", scene, "--window", "1280x720",
               "--data-dir", copy, "--cache-dir", os.path.join(folder, "cache"), "--script", os.path.join(HERE, script),
               "--frame-log", log]
    done = subprocess.run(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if done.returncode != 0:
        sys.exit(f"{app} {script} exited with {done.returncode}:\n{done.stdout[-2000:]}")
    frames = read_log(log)
    shutil.rmtree(folder, ignore_errors=True)
    return frames


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--before", required=True)
    parser.add_argument("--after", required=True)
    parser.add_argument("--data", required=True)
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--decode", help="Palimpsest.Benchmarks.dll, to time one panorama's decode on one core in the same run")
    args = parser.parse_args()
    work = tempfile.mkdtemp(prefix="scene-loading-")
    results = {(label, change[0]): [] for label in ("before", "after") for change in CHANGES}
    for r in range(args.rounds):
        builds = [("before", args.before), ("after", args.after)]
        if r % 2: builds.reverse()
        for label, app in builds:
            for name, script, scene, target in CHANGES:
                results[(label, name)].append(measure(run(app, args.data, script, scene, work), target))
        print(f"round {r + 1} of {args.rounds} done", file=sys.stderr)
    shutil.rmtree(work, ignore_errors=True)

    def figures(values, key):
        xs = [v[key] for v in values if key in v]
        return f"{statistics.median(xs):.0f} ({min(xs):.0f}-{max(xs):.0f})" if xs else "-"

    print(f"{args.rounds} rounds, builds alternating; ms, median (range)")
    print("| change | longest frame before | longest frame after | ordinary frame before | ordinary frame after |")
    print("|---|---|---|---|---|")
    for name, *_ in CHANGES:
        b, a = results[("before", name)], results[("after", name)]
        print(f"| {name} | {figures(b, 'longest')} | {figures(a, 'longest')} | {figures(b, 'steady')} | {figures(a, 'steady')} |")
    b, a = results[("before", "Home -> Spheres")], results[("after", "Home -> Spheres")]
    print("| Spheres, end of fade-out to | before | after |")
    print("|---|---|---|")
    print(f"| first drawn frame | {figures(b, 'to_first_frame')} | {figures(a, 'to_first_frame')} |")
    print(f"| four panoramas up | {figures(b, 'to_panoramas')} | {figures(a, 'to_panoramas')} |")
    if args.decode:
        out = subprocess.run(["dotnet", args.decode, "decode"], stdout=subprocess.PIPE, text=True).stdout
        print(out.strip())


if __name__ == "__main__":
    main()
