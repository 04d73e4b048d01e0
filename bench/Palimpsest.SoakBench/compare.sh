#!/usr/bin/env bash
# The soak with this tree against an earlier commit, in one run: the same driver is built against both trees (copied
# into a temporary worktree of the earlier commit), then each runs its cycles, headless and then in the window.
# Usage: bench/Palimpsest.SoakBench/compare.sh BEFORE_REF DATA_DIR [HEADLESS_CYCLES [WINDOW_CYCLES]]
set -euo pipefail
before_ref=$1
data=$(realpath "$2")
headless=${3:-100}
windowed=${4:-20}
here=$(cd "$(dirname "$0")/../.." && pwd)
before=$(mktemp -d /tmp/palimpsest-soak-before.XXXXXX)
trap 'git -C "$here" worktree remove --force "$before" >/dev/null 2>&1 || true' EXIT

git -C "$here" worktree add --detach "$before" "$before_ref" >/dev/null
mkdir -p "$before/bench/Palimpsest.SoakBench"
cp "$here/bench/Palimpsest.SoakBench/Program.cs" "$here/bench/Palimpsest.SoakBench/Palimpsest.SoakBench.csproj" \
  "$before/bench/Palimpsest.SoakBench/"
for tree in "$before" "$here"; do
  dotnet build -c Release "$tree/bench/Palimpsest.SoakBench" -v q -nologo >/dev/null
done

for tree in "$before" "$here"; do
  label=$([ "$tree" = "$here" ] && echo "after " || echo "before")
  copy=$(mktemp -d /tmp/palimpsest-soak-data.XXXXXX)
  cp -r "$data/." "$copy"
  dotnet "$tree/bench/Palimpsest.SoakBench/bin/Release/net10.0/Palimpsest.SoakBench.dll" "$copy" "$headless" | sed "s/^/$label /"
  xvfb-run -a -s "-screen 0 1920x1080x24" \
    dotnet "$tree/bench/Palimpsest.SoakBench/bin/Release/net10.0/Palimpsest.SoakBench.dll" "$copy" "$windowed" window | sed "s/^/$label /"
  rm -rf "$copy"
done
