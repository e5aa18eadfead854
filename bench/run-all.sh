#!/usr/bin/env bash
# Every side-by-side comparison in one run, then one table: per row our figure and the standard
# tool's, floor or physical limit beside it (medians), the ratio's median, min and max over RUNS runs
# (default 5), the target and the checks every run made, with the date, the core count and the clock
# speed. The table replaces the one between the markers in bench/RESULTS.md. A contender whose
# result is wrong stops the whole run.
set -euo pipefail
cd "$(dirname "$0")/.."

export RUNS=${RUNS:-5}
commit=$(git rev-parse --short HEAD)$(git diff --quiet HEAD -- src tools content bench ':!bench/RESULTS.md' || echo "+changes")
export BENCH_TABLE
BENCH_TABLE=$(mktemp /tmp/bench-table.XXXXXX)
table=$(mktemp /tmp/bench-table-md.XXXXXX)
trap 'rm -f "$BENCH_TABLE" "$table"' EXIT

run() { echo "== $*"; "$@"; echo; }
run bench/update-vs-curl.sh
STARTS=0 run bench/update-vs-curl.sh
FPS=0 run bench/update-vs-curl.sh
run bench/unzip-vs-tools.sh
run bench/download-vs-tools.sh
FPS=60 run bench/download-vs-tools.sh
run bench/main-page.sh
run bench/first-picture.sh
run bench/launch-to-main-page.sh
run bench/content-server-vs-nginx.sh
run bench/video-vs-ffmpeg.sh
run bench/text-shaping.sh

cpu=$(awk -F': ' '/^model name/ { print $2; exit }' /proc/cpuinfo)
mhz=$(awk -F': ' '/^cpu MHz/ { printf "%.0f", $2; exit }' /proc/cpuinfo)
load=$(cut -d' ' -f1-3 /proc/loadavg)
{
    echo "Made by \`bench/run-all.sh\` (RUNS=$RUNS) at $commit, $(date -u '+%Y-%m-%d %H:%M UTC'); $(nproc) cores, $cpu, $mhz MHz; load average at the end $load."
    echo
    echo "| job | ours (median) | standard tool, floor or limit (median) | ratio | median | min | max | runs | target | checks every run made |"
    echo "|---|---|---|---|---:|---:|---:|---:|---|---|"
    while IFS='|' read -r name ours theirs what med min max n target checks; do
        echo "| $name | $ours | $theirs | $what | $med | $min | $max | $n | $target | $checks |"
    done < "$BENCH_TABLE"
} > "$table"
cat "$table"

# The table of bench/RESULTS.md is this run's, nothing else.
python3 - bench/RESULTS.md "$table" <<'PY'
import sys
path, table = sys.argv[1], open(sys.argv[2]).read()
text = open(path).read()
start, end = "<!-- run-all table: start -->", "<!-- run-all table: end -->"
if start in text and end in text:
    head, rest = text.split(start, 1)
    _, tail = rest.split(end, 1)
    open(path, "w").write(head + start + "\n" + table + end + tail)
PY
