#!/usr/bin/env bash
# Text shaping: the engine's glyphs against the reference (HarfBuzz with the system ICU's bidi) on
# bench/TextShaping/corpus.tsv, time per string of the engine, of an older engine (BASELINE, a
# commit: default the last one before shaping went through HarfBuzz), of the reference and of
# HarfBuzz alone (RUNS runs), and the start-up of each engine in five fresh processes. The run fails
# when the corpus is below its targets or the engine and the reference make different glyph counts.
#   bench/text-shaping.sh [report.md]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/common.sh
bench_work text-shaping
BASELINE=${BASELINE:-1863e6d}
RUNS=${RUNS:-3}
ROUNDS=${ROUNDS:-200}

git archive "$BASELINE" src/Engine Directory.Build.props | tar -x -C "$work"
mkdir -p "$work/bench" && tar --exclude=bin --exclude=obj -C bench -cf - TextShaping | tar -x -C "$work/bench"
dotnet build -c Release bench/TextShaping -o "$work/now" -v q -nologo > /dev/null
dotnet build -c Release "$work/bench/TextShaping" -p:Baseline=true -p:EngineProject="$work/src/Engine/Engine.csproj" -o "$work/then" -v q -nologo > /dev/null

echo "## corpus against the reference"
dotnet "$work/now/TextShaping.dll" compare ${1:+"$1"} > "$work/compare.out"
head -18 "$work/compare.out"
echo
echo "## time per string (Release, one warm-up round, $ROUNDS rounds, $RUNS runs)"
micros() { sed -n "s/^$1: \([0-9.]*\) µs.*/\1/p" "$work/time.out"; }
glyphs() { sed -n "s/^$1: .*glyphs made \([0-9]*\);.*/\1/p" "$work/time.out"; }
ratios=() engine_us=() reference_us=()
for i in $(seq "$RUNS"); do
    dotnet "$work/now/TextShaping.dll" time "$ROUNDS" > "$work/time.out"
    cat "$work/time.out"
    # Both sides made the same glyphs, or the timing compares different work.
    [ "$(glyphs 'engine layout (bidi, fonts, shaping)')" = "$(glyphs 'reference: ICU bidi + HarfBuzz')" ] || { echo "glyph counts differ" >&2; exit 1; }
    engine_us+=("$(micros 'engine layout (bidi, fonts, shaping)')")
    reference_us+=("$(micros 'reference: ICU bidi + HarfBuzz')")
    ratios+=("$(ratio "${reference_us[-1]}" "${engine_us[-1]}")")
done
corpus=$(awk 'NF && !/^#/' bench/TextShaping/corpus.tsv | wc -l)
OURS_FIG="$(median "${engine_us[@]}") µs" THEIRS_FIG="$(median "${reference_us[@]}") µs" TARGET="—" \
    CHECKS="both made the same glyph count; the corpus met its targets" \
    record "text shaping, time per string" "engine layout" "HarfBuzz + ICU bidi" "speed, ours / theirs, $corpus strings" "${ratios[@]}"
echo "baseline $BASELINE:"
for i in $(seq "$RUNS"); do dotnet "$work/then/TextShaping.dll" time "$ROUNDS"; done
echo
echo "## start-up, five fresh processes each"
for build in now then; do
    for i in $(seq 5); do echo "$build: $(dotnet "$work/$build/TextShaping.dll" start)"; done
    # The window host prepares the fonts on a worker while the window opens (about 350 ms to the first picture here).
    for i in $(seq 5); do echo "$build: $(dotnet "$work/$build/TextShaping.dll" start 350)"; done
done
