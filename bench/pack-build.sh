#!/usr/bin/env bash
# Time `Palimpsest.Pack build` on the example folder, as an author runs it, in rounds that alternate three cases:
#   cold:      into an empty output folder (every file checked, decoded and copied);
#   unchanged: again into the pack of the cold run (every file checked and compared, none written);
#   one:       again after one panorama changed (photos/B-1914.jpg swapped for another panorama of the same size).
# The program's start alone (`--help`) is timed in the same rounds, as the floor under the three.
# Usage: bench/pack-build.sh [ROUNDS] [WIDTH]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
width=${2:-4096}
work=$(mktemp -d /tmp/palimpsest-packbuild.XXXXXX)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build -c Release src/Palimpsest.Pack -v q -nologo >/dev/null
pack="dotnet src/Palimpsest.Pack/bin/Release/net10.0/Palimpsest.Pack.dll"
$pack example --out "$work/place" --width "$width" >/dev/null
cp "$work/place/photos/B-1914.jpg" "$work/first.jpg"
cp "$work/place/photos/B-1860.jpg" "$work/second.jpg"
echo "example folder: $(du -sh "$work/place" | cut -f1), $(find "$work/place" -type f | wc -l) files, panoramas ${width} wide"

seconds() { local start end; start=$(date +%s.%N); "$@" >/dev/null; end=$(date +%s.%N); echo "$end - $start" | bc; }
printf '%-6s %8s %8s %10s %8s\n' round start cold unchanged one
for round in $(seq "$rounds"); do
  start=$(seconds $pack --help)
  rm -rf "$work/pack"
  cold=$(seconds $pack build "$work/place" --out "$work/pack")
  unchanged=$(seconds $pack build "$work/place" --out "$work/pack")
  if (( round % 2 )); then cp "$work/second.jpg" "$work/place/photos/B-1914.jpg"; else cp "$work/first.jpg" "$work/place/photos/B-1914.jpg"; fi
  one=$(seconds $pack build "$work/place" --out "$work/pack")
  printf '%-6s %8.2f %8.2f %10.2f %8.2f\n' "$round" "$start" "$cold" "$unchanged" "$one"
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
