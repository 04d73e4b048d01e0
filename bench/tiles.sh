#!/usr/bin/env bash
# Time and peak memory (RSS) of tiling a panorama, one process per step, for sources 8192, 16384 and 24576 wide:
#   netvips: the pack's path (texture, preview and tile file; libvips reads the source itself);
#   engine:  the same tile file from the source decoded whole by the engine's decoder (refuses more than 16384 × 8192);
#   skia:    the same from the source decoded whole by SkiaSharp.
# Usage: bench/tiles.sh [WIDTHS...]   (default: 8192 16384 24576)
set -euo pipefail
cd "$(dirname "$0")/.."
widths=("$@")
(( ${#widths[@]} )) || widths=(8192 16384 24576)
work=$(mktemp -d /tmp/palimpsest-tilebench.XXXXXX)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 TMPDIR="$work"
dotnet build -c Release bench/Palimpsest.TileBench -v q -nologo >/dev/null
bench="dotnet bench/Palimpsest.TileBench/bin/Release/net10.0/Palimpsest.TileBench.dll"
printf '%-7s %-8s %9s %12s %10s\n' width path seconds "peak RSS MB" "tiles MB"
for width in "${widths[@]}"; do
  $bench source "$width" "$work/source.jpg" >/dev/null
  printf '%-7s %-8s %9s %12s %10s\n' "$width" source - - "$(( $(stat -c %s "$work/source.jpg") / 1000000 ))"
  for path in netvips engine skia; do
    rm -rf "$work/out"
    if /usr/bin/time -f '%e %M' -o "$work/time" $bench "$path" "$work/source.jpg" "$work/out" >"$work/log" 2>&1; then
      read -r seconds kb <"$work/time"
      printf '%-7s %-8s %9s %12s %10s\n' "$width" "$path" "$seconds" "$(( kb / 1024 ))" "$(( $(stat -c %s "$work/out/tiles.zip") / 1000000 ))"
    else
      printf '%-7s %-8s %9s\n' "$width" "$path" "$(tail -1 "$work/log")"
    fi
  done
done
echo "cores: $(nproc), load average: $(cut -d' ' -f1-3 /proc/loadavg)"
