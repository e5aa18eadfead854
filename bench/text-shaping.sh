#!/usr/bin/env bash
# Text shaping: the engine's glyphs against the reference (HarfBuzz with the system ICU's bidi) on
# bench/TextShaping/corpus.tsv, time per string of the engine, of an older engine (BASELINE, a
# commit: default the last one before shaping went through HarfBuzz), of the reference and of
# HarfBuzz alone, and the start-up of each engine in fresh processes (RUNS of them).
#   bench/text-shaping.sh [report.md]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/common.sh
bench_work text-shaping
BASELINE=${BASELINE:-1863e6d}
RUNS=${RUNS:-5}
ROUNDS=${ROUNDS:-200}

git archive "$BASELINE" src/Engine Directory.Build.props | tar -x -C "$work"
mkdir -p "$work/bench" && cp -r bench/TextShaping "$work/bench/TextShaping" && rm -rf "$work/bench/TextShaping/bin" "$work/bench/TextShaping/obj"
dotnet build -c Release bench/TextShaping -o "$work/now" -v q -nologo > /dev/null
dotnet build -c Release "$work/bench/TextShaping" -p:Baseline=true -p:EngineProject="$work/src/Engine/Engine.csproj" -o "$work/then" -v q -nologo > /dev/null

echo "## corpus against the reference"
dotnet "$work/now/TextShaping.dll" compare ${1:+"$1"} | head -20
echo
echo "## time per string (Release, one warm-up round, $ROUNDS rounds)"
dotnet "$work/now/TextShaping.dll" time "$ROUNDS"
echo "baseline $BASELINE:"
dotnet "$work/then/TextShaping.dll" time "$ROUNDS"
echo
echo "## start-up, $RUNS fresh processes each"
for i in $(seq "$RUNS"); do echo "now:  $(dotnet "$work/now/TextShaping.dll" start)"; done
for i in $(seq "$RUNS"); do echo "then: $(dotnet "$work/then/TextShaping.dll" start)"; done
