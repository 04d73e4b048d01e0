#!/bin/sh
# The manifest request of the content server at two revisions, side by side in one run: each revision's server is built
# from git into a temporary folder, both serve the same pack, and manifest-load.cs takes them in turns.
#   bench/content/manifest-before-after.sh [BEFORE_REV] [AFTER_REV] [PACK_DIR] [-- load options]
# Default: main against HEAD over a generated manifest of SPHERES spheres with two markers each (default 200: about 150 KB).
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
  # The same embedding at both revisions, with no request logging, so that only the manifest's handling differs.
  cat > "$work/$side/host.cs" <<'CS'
#:sdk Microsoft.NET.Sdk.Web
#:project src/Palimpsest.ContentServer/Palimpsest.ContentServer.csproj
await using var server = await Palimpsest.ContentServer.ContentServerHost.StartAsync(args[0], args[1]);
await server.WaitForShutdownAsync();
CS
  (cd "$work/$side" && dotnet build -c Release -v q -nologo host.cs >/dev/null)
done

if [ -z "$pack" ]; then
  pack="$work/pack"; mkdir -p "$pack"
  python3 - "$pack/manifest.json" "${SPHERES:-200}" <<'PY'
import json, sys
spheres = [{"title": str(i), "period": str(1700 + i % 300), "texture": f"spheres/A/{i}/r1/panorama.jpg", "size": 3.1, "changed": 1,
            "markers": [{"title": f"M{k}", "name": "L'église Saint-Aubin", "description": "Élevée en 1642. " * 8,
                         "images": [f"spheres/A/{i}/r1/markers/{k}/0.jpg"], "x": 1.5, "y": 0.2, "z": -4.1, "size": 0.2, "changed": 1} for k in range(2)]}
           for i in range(int(sys.argv[2]))]
json.dump({"sphereGroups": [{"title": "A", "spheres": spheres}], "visits": []}, open(sys.argv[1], "w"), ensure_ascii=False)
PY
fi

(cd "$work/before" && exec dotnet run -c Release --no-build host.cs -- "$pack" http://127.0.0.1:5391) >/dev/null 2>&1 & pid_before=$!
(cd "$work/after" && exec dotnet run -c Release --no-build host.cs -- "$pack" http://127.0.0.1:5392) >/dev/null 2>&1 & pid_after=$!
for port in 5391 5392; do
  until curl -sf -o /dev/null "http://127.0.0.1:$port/api/v1/dlcs/android"; do sleep 0.2; done
done
echo "manifest.json: $(wc -c < "$pack/manifest.json") bytes; before = $before, after = $after"
dotnet run "$repo/bench/content/manifest-load.cs" -- "$@" \
  "before=http://127.0.0.1:5391/api/v1/dlcs/android" "after=http://127.0.0.1:5392/api/v1/dlcs/android"
