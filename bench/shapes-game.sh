#!/usr/bin/env bash
# The shape sorter in a phone-shaped window under Xvfb (Release build, llvmpipe):
#  1. frames per second and CPU per frame while a piece is carried round and round for 8 s
#     (real pointer events from xdotool), from the game's first frame to the end of the run;
#  2. the resident memory (VmRSS) on the main page after entering and leaving the game ten times
#     (CYCLES=N for more; the home button tapped each time, the interstitial on the way out).
# Each part checks its own result: the piece was dragged (the game logged the drop), and every
# one of the ten entries reached the game and came back to the main page.
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/common.sh
bench_work shapes-bench

dotnet build -c Release src/Desktop -v quiet -nologo > /dev/null
prog=src/Desktop/bin/Release/net10.0/Desktop.dll
dirs=(--data "$work/data" --cache "$work/cache")
dotnet "$prog" "${dirs[@]}" --run install shapes > "$work/install.out" 2>&1 || { cat "$work/install.out"; exit 1; }

Xvfb -displayfd 3 -screen 0 1600x1000x24 -nolisten tcp 3> "$work/display" 2> /dev/null &
pids+=($!)
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"

# Waits until the log holds COUNT lines matching PATTERN; prints the last of them.
wait_line() {
    local log=$1 pattern=$2 count=${3:-1} n
    for _ in $(seq 600); do
        n=$(grep -c -- "$pattern" "$log" 2>/dev/null) || n=0
        if [ "$n" -ge "$count" ]; then grep -- "$pattern" "$log" | sed -n "${count}p"; return; fi
        sleep 0.1
    done
    echo "bench: no '$pattern' (#$count) in $log" >&2; exit 1
}
# Screen pixels from the bottom-left (as the game logs them) to window pixels: the phone's
# 2340x1080 screen is shown at 1170x540.
win_x() { echo $(( $1 / 2 )); }
win_y() { echo $(( (1080 - $2) / 2 )); }
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
stamp() { date -u -d "$(echo "$1" | cut -c1-24)" +%s.%N; }
frame_of() { echo "$1" | sed -E 's/.*\[frame ([0-9]+)\].*/\1/'; }
rss_mb() { awk '/^VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$1/status"; }

# Frames per second and CPU per frame from a log line FROM to the end of the run.
per_frame() {
    local label=$1 from=$2 cpu0=$3 ended frames seconds cpu
    ended=$(wait_line "$log" "window run ended after")
    frames=$(( $(echo "$ended" | sed -E 's/.*after ([0-9]+) frames.*/\1/') - $(frame_of "$from") ))
    seconds=$(awk -v a="$(stamp "$from")" -v b="$(stamp "$ended")" 'BEGIN { printf "%.3f", b - a }')
    read -r user sys < "$work/time.txt"
    cpu=$(awk -v u="$user" -v s="$sys" -v c0="$cpu0" -v t="$(getconf CLK_TCK)" 'BEGIN { printf "%.3f", u + s - c0 / t }')
    echo "$label: $frames frames in $seconds s = $(awk -v f="$frames" -v s="$seconds" 'BEGIN { printf "%.1f", f / s }') frames/s;" \
         "CPU $cpu s = $(awk -v c="$cpu" -v f="$frames" 'BEGIN { printf "%.2f", c * 1000 / f }') ms per frame" \
         "($(awk -v c="$cpu" -v s="$seconds" 'BEGIN { printf "%.2f", c / s }') cores)"
}

echo "== 1. frames per second and CPU per frame: the main page alone, then the game with a piece carried"
log="$work/main.log"
/usr/bin/time -f "%U %S" -o "$work/time.txt" dotnet "$prog" "${dirs[@]}" --seconds 12 --log "$log" > /dev/null 2>&1 &
timer=$!
from=$(wait_line "$log" "MainPage>>> game-code module running")
cpu0=$(cpu_ticks "$(pgrep -n -f "Desktop.dll .*--log $log")")
wait "$timer"
per_frame "main page (reference)" "$from" "$cpu0"

log="$work/fps.log"
/usr/bin/time -f "%U %S" -o "$work/time.txt" dotnet "$prog" "${dirs[@]}" --enter shapes --seconds 16 --log "$log" > /dev/null 2>&1 &
timer=$!
ready=$(wait_line "$log" "Shapes>>> level 1 ready")
cpu0=$(cpu_ticks "$(pgrep -n -f "Desktop.dll .*--log $log")")
window=$(xdotool search --sync --name "Kids Shell" | head -1)
read -r cx cy < <(echo "$ready" | sed -E 's/.* circle@([0-9]+),([0-9]+)>.*/\1 \2/')
sleep 1.5
moves=()
for i in $(seq 0 199); do
    read -r dx dy < <(awk -v i="$i" 'BEGIN { printf "%.0f %.0f\n", 150 * cos(i / 10), 150 * sin(i / 10) }')
    moves+=(mousemove --window "$window" $(( $(win_x "$cx") + 200 + dx )) $(( $(win_y "$cx" "$cy") + dy )) sleep 0.04)
done
xdotool mousemove --window "$window" "$(win_x "$cx")" "$(win_y "$cx" "$cy")" mousedown 1 sleep 0.1 "${moves[@]}" mouseup 1
wait "$timer"
drop=$(wait_line "$log" "Shapes>>> circle \(nowhere\|miss\|home\)")
echo "the carried piece was let go: ${drop##*>>> }"
per_frame "shapes game" "$ready" "$cpu0"

cycles=${CYCLES:-10}
echo "== 2. resident memory after entering and leaving the game $cycles times"
log="$work/memory.log"
dotnet "$prog" "${dirs[@]}" --enter shapes --enter-times "$cycles" --log "$log" > /dev/null 2>&1 &
pids+=($!)
wait_line "$log" "MainPage>>> game-code module running" > /dev/null
pid=$(pgrep -n -f "Desktop.dll .*--log $log")
window=$(xdotool search --sync --name "Kids Shell" | head -1)
series=()
for i in $(seq 1 "$cycles"); do
    ready=$(wait_line "$log" "Shapes>>> level .* ready" "$i")
    sleep 1
    in_game=$(rss_mb "$pid")
    read -r hx hy < <(echo "$ready" | sed -E 's/.* home@([0-9]+),([0-9]+) .*/\1 \2/')
    xdotool mousemove --window "$window" "$(win_x "$hx")" "$(win_y "$hx" "$hy")" mousedown 1 sleep 0.1 mouseup 1
    wait_line "$log" "MainPage>>> game-code module running" $(( i + 1 )) > /dev/null
    sleep 1
    series+=("$(rss_mb "$pid")")
    echo "cycle $i: in the game $in_game MB, back on the main page ${series[-1]} MB"
done
kill "$pid"
echo "main page after each cycle (MB): ${series[*]}"
