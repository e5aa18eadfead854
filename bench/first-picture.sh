#!/usr/bin/env bash
# How soon a window run shows its first picture, and the program's own peak resident memory (its
# VmHWM, not the content builder's), on a start whose embedded content must be rebuilt and on a
# start whose content is current; beside the floor: bench/WindowFloor, the same window and
# off-screen picture with the window library alone. Runs under its own Xvfb. RUNS sets the runs of each.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
source bench/common.sh
bench_work first-picture
dotnet build -c Release src/Desktop -v quiet -nologo > /dev/null
dotnet build -c Release bench/WindowFloor -v quiet -nologo > /dev/null
program=src/Desktop/bin/Release/net10.0/Desktop.dll
floor=bench/WindowFloor/bin/Release/net10.0/WindowFloor.dll
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1600x1000x24 > /dev/null 2>&1 &
pids+=($!)
sleep 1

# Runs CMD under the display, sampling its VmHWM every 10 ms; prints "MS KB" with MS read from the
# "first picture shown" line of FILE. A run that fails or shows no picture stops the script.
measure() {
    local file=$1 peak=0 value; shift
    rm -f "$file"
    DISPLAY=$display "$@" > "$work/stdout" 2>&1 &
    local pid=$!
    while kill -0 "$pid" 2>/dev/null; do
        value=$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
        [ -n "$value" ] && [ "$value" -gt "$peak" ] && peak=$value
        sleep 0.01
    done
    wait "$pid" || { echo "bench: '$*' failed: $(tail -3 "$work/stdout")" >&2; exit 1; }
    local ms
    ms=$(sed -n 's/.*first picture shown \([0-9]*\) ms.*/\1/p' "$file")
    [ -n "$ms" ] || { echo "bench: no first picture from '$*'" >&2; exit 1; }
    echo "$ms $peak"
}

# One window run: a rebuild start runs a few frames (the build goes on behind them); a current start
# runs until the launch page has opened and drawn five frames, so its peak includes the page's work.
start() { measure "$work/run.log" dotnet "$program" --data "$work/data" --log "$work/run.log" "$@"; }

floor_ms=(); floor_kb=(); stale_ms=(); stale_kb=(); current_ms=(); current_kb=(); picture_ratios=(); peak_ratios=()
for i in $(seq "$runs"); do
    read -r ms0 kb0 <<< "$(measure "$work/stdout" dotnet "$floor")"; floor_ms+=("$ms0"); floor_kb+=("$kb0")
    rm -rf "$work/content-build"
    read -r ms kb <<< "$(start --frames 3)"; stale_ms+=("$ms"); stale_kb+=("$kb")
    # Let one build finish, so the next start finds its content current.
    DISPLAY=$display dotnet "$program" --data "$work/data" --log "$work/build.log" --exit-on-scene MainApp_LaunchPage > "$work/build.out" 2>&1 \
        || { echo "bench: the start that finishes the build failed: $(tail -5 "$work/build.out")" >&2; tail -5 "$work/build.log" >&2; exit 1; }
    read -r ms2 kb2 <<< "$(start --exit-on-scene MainApp_LaunchPage)"; current_ms+=("$ms2"); current_kb+=("$kb2")
    picture_ratios+=("$(ratio "$ms2" "$ms0")"); peak_ratios+=("$(ratio "$kb2" "$kb0")")
    echo "run $i: floor: first picture $ms0 ms, peak $((kb0 / 1024)) MiB; rebuild: first picture $ms ms, peak $((kb / 1024)) MiB; current: first picture $ms2 ms, peak $((kb2 / 1024)) MiB"
done
read -r a b c <<< "$(stats "${floor_ms[@]}")"; echo "floor (window library alone), first picture ms: median $a, min $b, max $c"
read -r a b c <<< "$(stats "${floor_kb[@]}")"; echo "floor (window library alone), peak KB: median $a, min $b, max $c"; floor_median=$a
read -r a b c <<< "$(stats "${stale_ms[@]}")"; echo "rebuild start, first picture ms: median $a, min $b, max $c"
read -r a b c <<< "$(stats "${stale_kb[@]}")"; echo "rebuild start, own peak KB: median $a, min $b, max $c"
read -r a b c <<< "$(stats "${current_ms[@]}")"; echo "current start, first picture ms: median $a, min $b, max $c"
read -r a b c <<< "$(stats "${current_kb[@]}")"; echo "current start, own peak KB: median $a, min $b, max $c"
echo "current start, peak above the floor: $(( (a - floor_median) / 1024 )) MiB (median against median)"
OURS_FIG="$(median "${current_ms[@]}") ms" THEIRS_FIG="$(median "${floor_ms[@]}") ms" TARGET="≤ 1.3" \
CHECKS="both showed a picture (the floor checks its pixels); the start reached the launch page" \
record "first picture of a window start, content current" "program" "window library alone" "time, ours / floor" "${picture_ratios[@]}"
OURS_FIG="$(( $(median "${current_kb[@]}") / 1024 )) MiB" THEIRS_FIG="$(( $(median "${floor_kb[@]}") / 1024 )) MiB" TARGET="≤ 1.3" \
CHECKS="as above" \
record "peak memory (VmHWM) of a window start, content current" "program" "window library alone" "memory, ours / floor" "${peak_ratios[@]}"
