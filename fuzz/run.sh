#!/usr/bin/env bash
# Fuzzes parsers of outside input with afl-fuzz through SharpFuzz.
#   fuzz/run.sh TARGET SECONDS     one target
#   fuzz/run.sh all SECONDS        every target in turn
# Prints one line per target (executions, paths, crashes, hangs) and appends it to fuzz/out/results.txt;
# the inputs afl-fuzz keeps (queue/, crashes/, hangs/) stay in fuzz/out/TARGET/.
set -euo pipefail
cd "$(dirname "$0")"
target="${1:?usage: fuzz/run.sh TARGET|all SECONDS}"
seconds="${2:?usage: fuzz/run.sh TARGET|all SECONDS}"
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing (Debian package afl++)" >&2; exit 1; }

out="$PWD/out"
bin="$out/bin"
mkdir -p "$out"
dotnet tool restore >/dev/null
rm -rf "$bin"
dotnet publish Fuzz.Runner -c Release -o "$bin" -nologo -v q >/dev/null
runner=(dotnet "$bin/Fuzz.Runner.dll")
# Seeds and names come from the build before it is instrumented: instrumented code runs only under afl-fuzz.
names=$("${runner[@]}" --list)
for name in $names; do rm -rf "$out/seeds/$name"; "${runner[@]}" "$name" --seeds "$out/seeds/$name"; done
# Only the project's own assemblies are instrumented: the coverage that guides the fuzzer is theirs.
for assembly in Engine Platform Shell ContentServer; do dotnet sharpfuzz "$bin/$assembly.dll" >/dev/null; done

run_one() {
  local name="$1" work="$out/$1"
  rm -rf "$work"
  mkdir -p "$work/tmp"
  # The .NET host is not instrumented itself; SharpFuzz reports coverage through afl's shared memory.
  TMPDIR="$work/tmp" AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
    AFL_NO_AFFINITY=1 AFL_FAST_CAL=1 \
    afl-fuzz -i "$out/seeds/$name" -o "$work/afl" -t 5000 -m none -V "$seconds" -- "${runner[@]}" "$name" >"$work/afl.log" 2>&1 || true
  local stats="$work/afl/default/fuzzer_stats"
  if [[ ! -f "$stats" ]]; then echo "$name: afl-fuzz did not start, see $work/afl.log" >&2; return 1; fi
  local execs paths crashes hangs
  execs=$(awk -F' *: *' '$1=="execs_done"{print $2}' "$stats")
  paths=$(awk -F' *: *' '$1=="corpus_count"{print $2}' "$stats")
  crashes=$(awk -F' *: *' '$1=="saved_crashes"{print $2}' "$stats")
  hangs=$(awk -F' *: *' '$1=="saved_hangs"{print $2}' "$stats")
  local line="$name: ${seconds} s, $execs executions, $paths inputs in the queue, $crashes crashes, $hangs hangs"
  echo "$line" | tee -a "$out/results.txt"
  rm -rf "$work/tmp"
}

if [[ "$target" == all ]]; then
  status=0
  for name in $names; do run_one "$name" || status=1; done
  exit $status
fi
run_one "$target"
