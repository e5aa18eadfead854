#!/usr/bin/env bash
# How soon a window run shows its first picture, and the program's own peak resident memory (its
# VmHWM, not the content builder's), on a start whose embedded content must be rebuilt and on a
# start whose content is current. Runs under its own Xvfb. RUNS sets the runs of each.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
source bench/common.sh
bench_work first-picture
dotnet build -c Release src/Desktop -v quiet -nologo > /dev/null
program=src/Desktop/bin/Release/net10.0/Desktop.dll
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1600x1000x24 > /dev/null 2>&1 &
pids+=($!)
sleep 1

# One window run of a few frames: prints "MS KB" (first picture, own peak memory).
start() {
    local log=$work/run.log peak=0 value
    rm -f "$log"
    DISPLAY=$display dotnet "$program" --data "$work/data" --frames 3 --log "$log" > /dev/null 2>&1 &
    local pid=$!
    while kill -0 "$pid" 2>/dev/null; do
        value=$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
        [ -n "$value" ] && [ "$value" -gt "$peak" ] && peak=$value
        sleep 0.01
    done
    wait "$pid"
    local ms
    ms=$(sed -n 's/.*first picture shown \([0-9]*\) ms.*/\1/p' "$log")
    [ -n "$ms" ] || { echo "bench: no first picture in the log" >&2; exit 1; }
    echo "$ms $peak"
}

stale_ms=(); stale_kb=(); current_ms=(); current_kb=()
for i in $(seq "$runs"); do
    rm -rf "$work/content-build"
    read -r ms kb <<< "$(start)"; stale_ms+=("$ms"); stale_kb+=("$kb")
    # Let one build finish, so the next start finds its content current.
    DISPLAY=$display dotnet "$program" --data "$work/data" --exit-on-scene MainApp_LaunchPage > /dev/null 2>&1
    read -r ms2 kb2 <<< "$(start)"; current_ms+=("$ms2"); current_kb+=("$kb2")
    echo "run $i: rebuild: first picture $ms ms, peak $((kb / 1024)) MiB; current: first picture $ms2 ms, peak $((kb2 / 1024)) MiB"
done
read -r a b c <<< "$(stats "${stale_ms[@]}")"; echo "rebuild start, first picture ms: median $a, min $b, max $c"
read -r a b c <<< "$(stats "${stale_kb[@]}")"; echo "rebuild start, own peak KB: median $a, min $b, max $c"
read -r a b c <<< "$(stats "${current_ms[@]}")"; echo "current start, first picture ms: median $a, min $b, max $c"
read -r a b c <<< "$(stats "${current_kb[@]}")"; echo "current start, own peak KB: median $a, min $b, max $c"
