#!/usr/bin/env bash
# The dress-up game in a phone-shaped window under Xvfb, driven by a walk from the main page:
# frames per second and CPU per frame on the main page (the baseline screen), in the game while the
# figure idles, and while it changes clothes and waves at every tap; then the resident memory of the
# process each time it is back on the main page, over ten visits to the game. Each run checks that
# its walk played to the end, entered the game ten times and took ten memory samples.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x1000x24" "$0" "$@"; fi

runs=${RUNS:-3}
rounds=${ROUNDS:-10}
source bench/common.sh
bench_work dressup-bench

dotnet build -c Release src/Desktop -v quiet -nologo > /dev/null

{
    echo "scene MainApp_MainPage"; echo "wait Canvas/Games/dressup"; echo "sleep 1"
    echo "sleep 5"                                   # measured: the main page
    echo "tap Canvas/Games/dressup"; echo "wait Canvas/Games/dressup/Ring"; echo "gone Canvas/Games/dressup/Ring"
    for round in $(seq "$rounds"); do
        echo "tap Canvas/Games/dressup"; echo "scene Dressup_Main"; echo "sleep 1"
        if [ "$round" -eq 1 ]; then
            echo "sleep 5"                           # measured: the figure idles
            for item in Tab0 Grid/berry Grid/sky Tab1 Grid/long Grid/puff Tab2 Grid/gold Grid/tan Tab3 Grid/tiara Grid/glasses; do
                echo "tap Canvas/Panel/$item"; echo "sleep 0.4"
            done
        fi
        echo "tap Canvas/Save"; echo "sleep 1"
        echo "tap Canvas/Home"; echo "wait [AdScreen]/Close"; echo "tap [AdScreen]/Close"
        echo "scene MainApp_MainPage"; echo "wait Canvas/Games/dressup"; echo "sleep 1"; echo "shot back-$round"; echo "sleep 0.5"
    done
} > "$work/play.walk"

# "walk: line N done: F frames in T ms, cpu C ms" of the walk's line N.
step() { grep -o "walk: line $2 done: .*" "$1" | sed 's/walk: line [0-9]* done: //'; }
per_frame() { awk '{ printf "%.1f frames per second, %.2f ms CPU per frame", $1 * 1000 / $4, $7 / $1 }'; }
line_of() { grep -n -m1 -x "$1" "$work/play.walk" | cut -d: -f1; }
main_line=4
idle_line=$(( $(line_of "scene Dressup_Main") + 2 ))
first_tap=$(( idle_line + 1 ))
last_tap=$(( first_tap + 23 ))

for i in $(seq "$runs"); do
    rm -rf "$work/data" "$work/cache" "$work/shots" "$work/run.log"
    dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --data "$work/data" --cache "$work/cache" --device phone \
        --walk "$work/play.walk" --shots "$work/shots" --log "$work/run.log" > /dev/null 2>&1 &
    pid=$!
    samples=()
    for round in $(seq "$rounds"); do
        while [ ! -f "$work/shots/back-$round.png" ] && kill -0 "$pid" 2>/dev/null; do sleep 0.05; done
        samples+=("$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo gone)")
    done
    wait "$pid" || { echo "bench: run $i: the walk failed" >&2; tail -5 "$work/run.log" >&2; exit 1; }
    [ "$(grep -c "Dressup>>> ready" "$work/run.log")" -eq "$rounds" ] || { echo "bench: run $i did not enter the game $rounds times" >&2; exit 1; }
    [[ " ${samples[*]} " != *" gone "* ]] || { echo "bench: run $i: a memory sample came too late" >&2; exit 1; }
    taps=$(for l in $(seq "$first_tap" "$last_tap"); do step "$work/run.log" "$l"; done \
        | awk '{ f += $1; t += $4; c += $7 } END { printf "%d frames in %d ms, cpu %d ms", f, t, c }')
    echo "run $i:"
    echo "    main page:            $(step "$work/run.log" "$main_line" | per_frame)"
    echo "    game, figure idles:   $(step "$work/run.log" "$idle_line" | per_frame)"
    echo "    game, 12 taps:        $(echo "$taps" | per_frame)"
    echo "    resident memory back on the main page after each visit (kB): ${samples[*]}"
done
