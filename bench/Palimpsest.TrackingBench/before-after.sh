#!/usr/bin/env bash
# Runs the same tracking bench against two builds of the tracker, alternating before, after, before, after, in one shell.
# BEFORE is a second worktree at the commit to compare with; this folder's bench sources are copied into it first, so that
# both sides are measured by the same yardstick (the bench calls only the tracker's public members).
# Usage: bench/Palimpsest.TrackingBench/before-after.sh BEFORE_WORKTREE [SEQUENCE_ROUNDS] [PAIRS]
set -euo pipefail
before=$(realpath "$1")
rounds=${2:-6}
pairs=${3:-2}
after=$(realpath "$(dirname "$0")/../..")
bench=bench/Palimpsest.TrackingBench
cp "$after/$bench"/*.cs "$before/$bench/"
for side in "$before" "$after"; do dotnet build -c Release "$side/$bench" -v q -nologo | grep -E "error|Warn|warn" || true; done
dll=$bench/bin/Release/net10.0/Palimpsest.TrackingBench.dll
for pair in $(seq 1 "$pairs"); do
  for side in "$before" "$after"; do
    name=$([ "$side" = "$before" ] && echo before || echo after)
    echo "== $name ($(git -C "$side" log -1 --format=%h)), pair $pair, load $(cut -d' ' -f1-3 /proc/loadavg)"
    (cd "$side" && dotnet "$dll" sequence "$rounds" orb && dotnet "$dll" held)
  done
done
