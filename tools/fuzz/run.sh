#!/usr/bin/env bash
# Fuzzes one parser of outside input with afl-fuzz (Debian's afl++) through SharpFuzz, for a number of seconds.
#   tools/fuzz/run.sh TARGET [SECONDS]        TARGET: json | trace | gltf-shape | script
#   tools/fuzz/run.sh all [SECONDS]           each target in turn, SECONDS each
# Findings go to artifacts/fuzz/TARGET/ (crashes/ and hangs/ hold the inputs to turn into regression tests).
set -euo pipefail
cd "$(dirname "$0")/../.."
target=${1:?"give a target: json, trace, gltf-shape, script or all"}
seconds=${2:-600}
if [ "$target" = all ]; then
  for t in json trace gltf-shape script; do "$0" "$t" "$seconds"; done
  exit 0
fi
out=artifacts/fuzz/build
dotnet tool restore >/dev/null
rm -rf "$out"
dotnet publish tools/fuzz/Palimpsest.Fuzz.csproj -c Release -o "$out" -v quiet -nologo >/dev/null
# the assembly whose parsers are fuzzed gets afl's coverage probes (once per build)
dotnet sharpfuzz "$out/Palimpsest.Platform.dll" >/dev/null
findings=artifacts/fuzz/$target
mkdir -p "$findings"
# afl's checks of the machine's core pattern and CPU governor do not concern a run by hand; its own timeout is per input
# (the binary afl starts is dotnet itself; the probes are in the instrumented assembly, so its binary check is skipped)
export AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_BIN_CHECK=1
timeout --signal=INT "$seconds" afl-fuzz -i "tools/fuzz/corpus/$target" -o "$findings" -t 5000 -m none \
  -- dotnet "$out/Palimpsest.Fuzz.dll" "$target" || true
stats="$findings/default/fuzzer_stats"
if [ -f "$stats" ]; then
  grep -E '^(execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs|run_time) ' "$stats" | sed "s/^/$target: /"
fi
