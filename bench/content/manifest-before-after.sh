#!/bin/sh
# The manifest request of the content server at two revisions, side by side in one run: each revision's server is built
# from git into a temporary folder, both serve the same pack, and manifest-load.cs takes them in turns.
#   bench/content/manifest-before-after.sh [BEFORE_REV] [AFTER_REV] [PACK_DIR] [-- load options]
# Default: main against HEAD over a generated pack of 2,000 spheres (a manifest of about 0.5 MB).
set -eu
repo=$(git rev-parse --show-toplevel)
before=${1:-main}; after=${2:-HEAD}; pack=${3:-}
shift $(( $# < 3 ? $# : 3 )); [ "${1:-}" = "--" ] && shift
work=$(mktemp -d /tmp/manifest-bench-XXXXXX)
trap 'kill $pid_before $pid_after 2>/dev/null || true; rm -rf "$work"' EXIT INT TERM
pid_before=; pid_after=

for side in before after; do
  eval rev=\$$side
  mkdir -p "$work/$side"
  git -C "$repo" archive "$rev" src/Palimpsest.ContentServer Directory.Build.props Directory.Packages.props | tar -x -C "$work/$side"
  dotnet build -c Release -v q -nologo "$work/$side/src/Palimpsest.ContentServer" -o "$work/$side/out" >/dev/null
done

if [ -z "$pack" ]; then
  pack="$work/pack"; mkdir -p "$pack"
  python3 - "$pack/manifest.json" <<'PY'
import json, sys
spheres = [{"title": str(i), "period": str(1700 + i % 300), "texture": f"spheres/A/{i}/r1/panorama.jpg", "size": 3.1, "changed": 1,
            "markers": [{"title": f"M{k}", "name": "L'église Saint-Aubin", "description": "Élevée en 1642. " * 8,
                         "images": [f"spheres/A/{i}/r1/markers/{k}/0.jpg"], "x": 1.5, "y": 0.2, "z": -4.1, "size": 0.2, "changed": 1} for k in range(2)]}
           for i in range(2000)]
json.dump({"sphereGroups": [{"title": "A", "spheres": spheres}], "visits": []}, open(sys.argv[1], "w"), ensure_ascii=False)
PY
fi

dotnet "$work/before/out/Palimpsest.ContentServer.dll" --pack "$pack" --urls http://127.0.0.1:5391 >/dev/null 2>&1 & pid_before=$!
after_log=off; [ "$(git -C "$repo" show "$after":src/Palimpsest.ContentServer/Program.cs | grep -c access-log)" -gt 0 ] || after_log=
dotnet "$work/after/out/Palimpsest.ContentServer.dll" --pack "$pack" --urls http://127.0.0.1:5392 ${after_log:+--access-log off} >/dev/null 2>&1 & pid_after=$!
for port in 5391 5392; do
  until curl -sf -o /dev/null "http://127.0.0.1:$port/api/v1/dlcs/android"; do sleep 0.2; done
done
echo "manifest.json: $(wc -c < "$pack/manifest.json") bytes; before = $before, after = $after"
dotnet run "$repo/bench/content/manifest-load.cs" -- "$@" \
  "before=http://127.0.0.1:5391/api/v1/dlcs/android" "after=http://127.0.0.1:5392/api/v1/dlcs/android"
