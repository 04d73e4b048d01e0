#!/usr/bin/env bash
# The download phase of the app in its window (under Xvfb, paced at its frame rate as a person runs it) against curl
# fetching the same files in the same order from the same server, rounds alternating in one run.
#   bench/window-download.sh [PACK_DIR] [ROUNDS] [OTHER_APP_DLL]
# Without PACK_DIR the sample pack is generated first. OTHER_APP_DLL (another build of src/Palimpsest, for instance of an
# earlier commit) is measured in the same rounds, before this one.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Palimpsest -v quiet -nologo
dotnet build -c Release bench/content/Palimpsest.ContentBench -v quiet -nologo
args=(window --rounds "${2:-5}")
[ -n "${1:-}" ] && args+=(--pack "$1")
[ -n "${3:-}" ] && args+=(--app "$3")
# A Release build of the app lands under its runtime identifier (it is compiled ahead of time for this machine).
rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
args+=(--app "src/Palimpsest/bin/Release/net10.0/$rid/Palimpsest.dll")
exec bench/content/Palimpsest.ContentBench/bin/Release/net10.0/Palimpsest.ContentBench "${args[@]}"
