#!/bin/bash
# What Orca would say while the accessibility demo app is focused and announces: starts an X server, a D-Bus session,
# Orca (its speech going to speech-dispatcher's generic module, which needs no sound card) and the demo, plays the demo's
# commands and prints Orca's "SPEECH OUTPUT" lines. Needs Debian's orca, speech-dispatcher, at-spi2-core, dbus-x11, xvfb.
# Usage: tools/orca-transcript/run.sh [DEMO.dll]   (default: the Debug build of tests/Palimpsest.AtSpiDemo)
set -u
here="$(cd "$(dirname "$0")" && pwd)"
if [ "${1:-}" != "--inside" ]; then
  demo="$(realpath "${1:-$here/../../tests/Palimpsest.AtSpiDemo/bin/Debug/net10.0/Palimpsest.AtSpiDemo.dll}")"
  exec xvfb-run -a -s "-screen 0 1280x720x24" dbus-run-session -- "$0" --inside "$demo" 2>/dev/null
fi
demo="$2"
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
mkfifo "$work/demo-in"
exec 3<>"$work/demo-in"
dotnet "$demo" <"$work/demo-in" >"$work/demo.out" 2>&1 &
demo_pid=$!
sleep 4
for command in "focus 0" "focus 1" "focus 2" "announce Point de vue C débloqué !"; do
  echo "$command" >&3
  sleep 3
done
echo quit >&3
sleep 1
kill "$orca" 2>/dev/null
wait "$orca" 2>/dev/null
kill "$demo_pid" 2>/dev/null
# speech-dispatcher and its module were started for this HOME alone
for proc in /proc/[0-9]*; do
  if tr '\0' '\n' <"$proc/environ" 2>/dev/null | grep -qx "HOME=$work"; then kill "${proc#/proc/}" 2>/dev/null; fi
done
grep -a "SPEECH OUTPUT" "$work/orca.debug" | sed 's/^.*SPEECH OUTPUT: //'
rm -rf "$work"
