#!/usr/bin/env bash
# Time to Home as a user runs the app, before and after a change, side by side in one run:
#   cold: fresh data and cache folders (the sample pack is generated, the download offered, clicked and fetched);
#   warm: the folders of the cold run (the pack is there, nothing is due, Home opens at once).
# Each run is the README's command line, timed from its start until its window is on the screen (polled with xwininfo
# every 50 ms) and until the app exits after Home's first frame (--until-scene Home).
# Usage: bench/startup.sh [ROUNDS] [BEFORE_REF] [BEFORE_COMMAND] [AFTER_COMMAND]
set -euo pipefail
cd "$(dirname "$0")/.."
after_tree=$(pwd)
rounds=${1:-3}
before_ref=${2:-main}
before_cmd=${3:-"dotnet run --project src/Palimpsest --"}
after_cmd=${4:-"dotnet run -c Release --project src/Palimpsest --"}

work=$(mktemp -d /tmp/palimpsest-startup.XXXXXX)
before_tree="$work/before"
git worktree add --detach "$before_tree" "$before_ref" >/dev/null 2>&1

display=:$((200 + RANDOM % 500))
Xvfb "$display" -screen 0 1920x1080x24 >/dev/null 2>&1 &
xvfb=$!
cleanup() {
  kill "$xvfb" 2>/dev/null || true
  git worktree remove --force "$before_tree" >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
export DISPLAY=$display DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

cat > "$work/download.txt" <<'SCRIPT'
wait-active Canvas/Loader/#2/#0 300
wait 0.5
click Canvas/Loader/#2/#0
wait-scene Home 300
SCRIPT

# Both builds first, so that each timed run pays what a user's second `dotnet run` pays: the up-to-date check.
(cd "$before_tree" && $before_cmd --help >/dev/null)
(cd "$after_tree" && $after_cmd --help >/dev/null)

# run TREE COMMAND FOLDER [SCRIPT]: "WINDOW HOME", seconds from start to the window and to exit
run() {
  local tree=$1 cmd=$2 folder=$3 script=${4:-}
  local extra=()
  [ -n "$script" ] && extra=(--script "$script")
  local start window="" pid
  start=$(date +%s.%N)
  (cd "$tree" && exec $cmd --data-dir "$folder/data" --cache-dir "$folder/cache" --until-scene Home "${extra[@]}" >"$folder.log" 2>&1) &
  pid=$!
  while kill -0 "$pid" 2>/dev/null; do
    if [ -z "$window" ] && xwininfo -root -tree 2>/dev/null | grep -q '"Palimpsest"'; then window=$(date +%s.%N); fi
    sleep 0.05
  done
  wait "$pid" || { echo "run failed, see $folder.log" >&2; tail -5 "$folder.log" >&2; }
  local end
  end=$(date +%s.%N)
  echo "$(echo "${window:-$end} - $start" | bc) $(echo "$end - $start" | bc)"
}

ratio() { echo "$2 / $1" | bc -l; }

printf '%-6s %-5s %15s %15s %8s %8s\n' round kind "before: window" "after: window" "window" "Home"
printf '%-6s %-5s %15s %15s %8s %8s\n' "" "" "/ Home (s)" "/ Home (s)" "ratio" "ratio"
for r in $(seq 1 "$rounds"); do
  for kind in cold warm; do
    script=""
    [ "$kind" = cold ] && script="$work/download.txt"
    read -r bw bh < <(run "$before_tree" "$before_cmd" "$work/b$r" "$script")
    read -r aw ah < <(run "$after_tree" "$after_cmd" "$work/a$r" "$script")
    printf '%-6s %-5s %7.2f / %5.2f %7.2f / %5.2f %8.2f %8.2f\n' "$r" "$kind" "$bw" "$bh" "$aw" "$ah" "$(ratio "$bw" "$aw")" "$(ratio "$bh" "$ah")"
  done
  rm -rf "$work/b$r" "$work/a$r"
done
