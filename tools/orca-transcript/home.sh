#!/bin/bash
# What Orca says over the real app's Home: starts an X server, a D-Bus session, Orca (its speech going to
# speech-dispatcher's generic module, which needs no sound card) and the app in its window on a data folder that holds
# content, plays home.txt and prints Orca's "SPEECH OUTPUT" lines. Needs what run.sh needs, and a built app.
# Usage: tools/orca-transcript/home.sh DATA_DIR [Palimpsest.dll]   (default: the Debug build of src/Palimpsest)
set -u
here="$(cd "$(dirname "$0")" && pwd)"
if [ "${1:-}" != "--inside" ]; then
  data="$(realpath "$1")"
  app="$(realpath "${2:-$here/../../src/Palimpsest/bin/Debug/net10.0/Palimpsest.dll}")"
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dbus-run-session -- "$0" --inside "$data" "$app" 2>/dev/null
fi
data="$2"
app="$3"
work="$(mktemp -d /tmp/orca-transcript.XXXXXX)"
export HOME="$work" XDG_RUNTIME_DIR="$work/run" XDG_CACHE_HOME="$work/cache" XDG_CONFIG_HOME="$work/config"
mkdir -p "$XDG_RUNTIME_DIR" "$XDG_CACHE_HOME" "$XDG_CONFIG_HOME/speech-dispatcher/modules"
chmod 700 "$XDG_RUNTIME_DIR"
cat > "$XDG_CONFIG_HOME/speech-dispatcher/speechd.conf" <<'CONF'
AddModule "silent" "sd_generic" "silent.conf"
DefaultModule silent
CONF
cat > "$XDG_CONFIG_HOME/speech-dispatcher/modules/silent.conf" <<'CONF'
GenericExecuteSynth "true"
AddVoice "fr" "MALE1" "fr"
AddVoice "en" "MALE1" "en"
CONF

/usr/bin/python3 "$here/line_buffered_orca.py" --replace --debug-file="$work/orca.debug" >"$work/orca.out" 2>&1 &
orca=$!
sleep 6
cp -r "$data" "$work/data"
dotnet "$app" --scene Home --data-dir "$work/data" --cache-dir "$work/cache/app" --script "$here/home.txt" >"$work/app.out" 2>&1
sleep 1
# Orca 43 may not end on a plain kill: it is given five seconds, then stopped
kill "$orca" 2>/dev/null
for _ in 1 2 3 4 5; do kill -0 "$orca" 2>/dev/null || break; sleep 1; done
kill -9 "$orca" 2>/dev/null
wait "$orca" 2>/dev/null
# speech-dispatcher and its module were started for this HOME alone
for proc in /proc/[0-9]*; do
  if tr '\0' '\n' <"$proc/environ" 2>/dev/null | grep -qx "HOME=$work"; then kill "${proc#/proc/}" 2>/dev/null; fi
done
grep -a "SPEECH OUTPUT" "$work/orca.debug" | sed 's/^.*SPEECH OUTPUT: //; s/{.*}$//'
rm -rf "$work"
