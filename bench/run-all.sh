#!/usr/bin/env bash
# Every side-by-side comparison in one run, then one table of ratios (ours / the standard tool;
# above 1 means ours is faster) with the median, min and max over RUNS runs, the date, the core
# count and the clock speed. A contender whose result is wrong stops the whole run.
set -euo pipefail
cd "$(dirname "$0")/.."

export RUNS=${RUNS:-3}
export BENCH_TABLE
BENCH_TABLE=$(mktemp /tmp/bench-table.XXXXXX)
trap 'rm -f "$BENCH_TABLE"' EXIT

run() { echo "== $*"; "$@"; echo; }
run bench/download-vs-tools.sh
FPS=60 run bench/download-vs-tools.sh
run bench/unzip-vs-tools.sh
run bench/update-vs-curl.sh
STARTS=10 run bench/update-vs-curl.sh
run bench/content-server-vs-nginx.sh
run bench/launch-to-main-page.sh
run bench/video-vs-ffmpeg.sh
run bench/first-picture.sh
run bench/animals-game.sh
run bench/text-shaping.sh

cpu=$(awk -F': ' '/^model name/ { print $2; exit }' /proc/cpuinfo)
mhz=$(awk -F': ' '/^cpu MHz/ { printf "%.0f", $2; exit }' /proc/cpuinfo)
echo "$(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, $cpu, $mhz MHz, RUNS=$RUNS"
echo
echo "| comparison | ours | standard tool | measured | median | min | max | runs |"
echo "|---|---|---|---|---:|---:|---:|---:|"
while IFS='|' read -r name ours theirs what med min max n; do
    echo "| $name | $ours | $theirs | $what | $med | $min | $max | $n |"
done < "$BENCH_TABLE"
