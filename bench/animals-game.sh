#!/usr/bin/env bash
# The animal wheel in a phone-shaped window under Xvfb, played by a touch script: frames per second
# and CPU per frame on the main page (the baseline screen) and in the game, at the window's 60 Hz
# cap and uncapped, idle and while a fling glides; then the resident memory after entering and
# leaving the game ten times. Each run checks that its script played to the end and went round ten
# times. The same frame loop headless (nothing drawn) gives the game's own CPU per frame.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x1000x24" "$0" "$@"; fi

runs=${RUNS:-3}
rounds=${ROUNDS:-10}
source bench/common.sh
bench_work animals-bench

dotnet build -c Release src/Desktop -v quiet -nologo > /dev/null
shell() { dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --data "$work/data" --cache "$work/cache" "$@"; }
shell --run install animals > /dev/null 2>&1

{
    echo "scene MainApp_MainPage"; echo "frames 60"
    echo "measure 300"; echo "measure 600 fast"
    echo "enter animals"; echo "scene Animals_Main"; echo "frames 60"
    echo "measure 300"; echo "measure 600 fast"
    echo "fling Canvas/Frame -1500 3"; echo "measure 120 fast"
    echo "tap Canvas/Home"; echo "tap-if [AdScreen]/Close 2"; echo "scene MainApp_MainPage"; echo "frames 30"; echo "memory"
    for _ in $(seq 2 "$rounds"); do
        echo "enter animals"; echo "scene Animals_Main"; echo "frames 30"; echo "tap Canvas/Frame"; echo "frames 30"
        echo "tap Canvas/Home"; echo "tap-if [AdScreen]/Close 2"; echo "scene MainApp_MainPage"; echo "frames 30"; echo "memory"
    done
} > "$work/play.touch"
grep -v -e measure -e fling "$work/play.touch" | sed '/^memory$/d' > "$work/headless.touch"
sed -i 's/^frames 60$/frames 60\nmeasure 600/' "$work/headless.touch"

figures() {  # the measured lines of one log, in order
    grep -o "walk: [0-9.]*\( uncapped\)\? frames per second, [0-9.]* ms CPU per frame" "$1" | sed 's/walk: //'
}
fps_ratios=(); cpu_ratios=()
nth() { figures "$1" | sed -n "${2}p" | awk '{ print $'"$3"' }'; }  # field of the nth measured line
for i in $(seq "$runs"); do
    rm -f "$work/run.log"
    shell --touch "$work/play.touch" --seconds 300 --log "$work/run.log" > /dev/null 2>&1
    grep -q "walk: done" "$work/run.log" || { echo "bench: run $i did not play to the end" >&2; exit 1; }
    [ "$(grep -c "walk: resident memory" "$work/run.log")" -eq "$rounds" ] || { echo "bench: run $i did not go round $rounds times" >&2; exit 1; }
    echo "run $i (window): main page capped, main page uncapped, game capped, game uncapped, game while a fling glides uncapped:"
    figures "$work/run.log" | sed 's/^/    /'
    echo "    resident memory after each round (kB): $(grep -o "resident memory [0-9]*" "$work/run.log" | awk '{ printf "%s ", $3 }')"
    rm -f "$work/headless.log"
    shell --headless --touch "$work/headless.touch" --seconds 600 --log "$work/headless.log" > /dev/null 2>&1
    grep -q "walk: done" "$work/headless.log" || { echo "bench: headless run $i did not play to the end" >&2; exit 1; }
    echo "run $i (headless): main page, game:"
    figures "$work/headless.log" | sed 's/^/    /'
    fps_ratios+=("$(ratio "$(nth "$work/run.log" 4 1)" "$(nth "$work/run.log" 2 1)")")
    cpu_ratios+=("$(ratio "$(nth "$work/headless.log" 1 5)" "$(nth "$work/headless.log" 2 5)")")
done
CHECKS="every run played to the end, $rounds rounds" \
record animals-window "animal wheel uncapped fps" "main page uncapped fps" "frames per second, game / main page" "${fps_ratios[@]}"
CHECKS="every run played to the end" \
record animals-cpu "main page headless CPU" "animal wheel headless CPU" "ms per frame, main page / game" "${cpu_ratios[@]}"
