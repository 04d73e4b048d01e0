#!/usr/bin/env bash
# Fuzzes parsers of outside input with afl-fuzz (Debian's afl++) through SharpFuzz, for a number of seconds.
#   tools/fuzz/run.sh TARGET [SECONDS]        one target (the names are in TARGETS below)
#   tools/fuzz/run.sh all [SECONDS]           every target (or those in FUZZ_TARGETS), SECONDS each, FUZZ_JOBS (default 6) at once
#   tools/fuzz/run.sh stats                   what the last runs found, from each target's fuzzer_stats
# Findings go to artifacts/fuzz/TARGET/default/ (crashes/ and hangs/ hold the inputs to turn into regression tests), and
# what each crash threw to artifacts/fuzz/TARGET/findings.log. Replay an input with the uninstrumented harness:
#   dotnet run -c Release --project tools/fuzz -- TARGET FILE...
set -euo pipefail
cd "$(dirname "$0")/../.."
TARGETS="json trace gltf-shape script manifest saved-record tour gltf picture camera-frame content-server pack-manifest tiles"
target=${1:?"give a target ($TARGETS), all or stats"}
seconds=${2:-600}
# a run in progress keeps its build; give another one its own (FUZZ_BUILD_DIR) to start a second run beside it
out=${FUZZ_BUILD_DIR:-artifacts/fuzz/build}

stats() {
  local stats="artifacts/fuzz/$1/default/fuzzer_stats"
  [ -f "$stats" ] || { echo "$1: no run"; return; }
  awk -v t="$1" '/^(run_time|execs_done|execs_per_sec|corpus_count|edges_found|bitmap_cvg|saved_crashes|saved_hangs) /{ s = s " " $1 "=" $3 }
    END { print t ":" s }' "$stats"
}

build() {
  dotnet tool restore >/dev/null
  rm -rf "$out"
  # (the app compiles ahead of time in Release; the probes go into IL, so not here)
  dotnet publish tools/fuzz/Palimpsest.Fuzz.csproj -c Release -p:PublishReadyToRun=false -o "$out" -v quiet -nologo >/dev/null
  # the assemblies whose parsers are fuzzed get afl's coverage probes (once per build), and so does the glTF library
  for dll in Palimpsest.Platform Palimpsest.Platform.Tracking Palimpsest Palimpsest.Tour Palimpsest.Pack Palimpsest.ContentServer SharpGLTF.Core; do
    dotnet sharpfuzz "$out/$dll.dll" >/dev/null
  done
}

case "$target" in
  stats)
    for t in $TARGETS; do stats "$t"; done
    exit 0 ;;
  all)
    build
    # shellcheck disable=SC2086
    printf '%s\n' ${FUZZ_TARGETS:-$TARGETS} | FUZZ_BUILT=1 xargs -P "${FUZZ_JOBS:-6}" -I{} "$0" {} "$seconds"
    exit 0 ;;
esac
case " $TARGETS " in *" $target "*) ;; *) echo "unknown target $target (one of: $TARGETS)" >&2; exit 2 ;; esac
[ "${FUZZ_BUILT:-0}" = 1 ] || build
findings=artifacts/fuzz/$target
mkdir -p "$findings"
# afl's checks of the machine's core pattern and CPU governor do not concern a run by hand; its own timeout is per input
# (the binary afl starts is dotnet itself; the probes are in the instrumented assemblies, so its binary check is skipped).
# A parser that needs more than 1.5 GB of managed memory for an input of at most a megabyte is a finding (an
# OutOfMemoryException, kept as a crash): that is above the largest picture decoded twice (a JPEG that libjpeg-turbo
# refuses goes to SkiaSharp), and it keeps six runs at once within this machine's memory.
export AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_BIN_CHECK=1 AFL_NO_AFFINITY=1 AFL_AUTORESUME=1
export DOTNET_GCHeapHardLimit=0x60000000 FUZZ_LOG=$PWD/$findings/findings.log
timeout --signal=INT "$seconds" afl-fuzz -i "tools/fuzz/corpus/$target" -o "$findings" -t 5000 -m none \
  -- dotnet "$out/Palimpsest.Fuzz.dll" "$target" >"$findings/afl.log" 2>&1 || true
rm -rf "/dev/shm/palimpsest-fuzz/$target"
stats "$target"
