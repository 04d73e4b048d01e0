#!/usr/bin/env bash
# Home's memory with this tree against an earlier commit, in one run: the same probe is built against both trees
# (copied into a temporary worktree of the earlier commit), then the two are run alternately at two window sizes.
# Usage: bench/Palimpsest.MemoryBench/compare.sh BEFORE_REF DATA_DIR [ROUNDS [SCENES]]  (SCENES: "Home Spheres Visit Vuforia")
set -euo pipefail
before_ref=$1
data=$(realpath "$2")
rounds=${3:-3}
scenes=${4:-Home}
here=$(cd "$(dirname "$0")/../.." && pwd)
before=$(mktemp -d /tmp/palimpsest-memory-before.XXXXXX)
trap 'git -C "$here" worktree remove --force "$before" >/dev/null 2>&1 || true' EXIT

git -C "$here" worktree add --detach "$before" "$before_ref" >/dev/null
mkdir -p "$before/bench/Palimpsest.MemoryBench"
cp "$here/bench/Palimpsest.MemoryBench/Program.cs" "$here/bench/Palimpsest.MemoryBench/Palimpsest.MemoryBench.csproj" \
  "$before/bench/Palimpsest.MemoryBench/"
for tree in "$before" "$here"; do
  dotnet build -c Release "$tree/bench/Palimpsest.MemoryBench" -v q -nologo >/dev/null
done

for scene in $scenes; do
  for size in "1280 720" "1920 1080"; do
    for ((round = 1; round <= rounds; round++)); do
      for tree in "$before" "$here"; do
        label=$([ "$tree" = "$here" ] && echo "after " || echo "before")
        echo "$label $(xvfb-run -a -s "-screen 0 1920x1080x24" \
          dotnet "$tree/bench/Palimpsest.MemoryBench/bin/Release/net10.0/Palimpsest.MemoryBench.dll" "$data" $size 180 "$scene")"
      done
    done
  done
done
