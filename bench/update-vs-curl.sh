#!/usr/bin/env bash
# A 1,000-file main-app update beside curl on the same files, in one run, served by nginx on
# 127.0.0.1: the update's frames for the group against the bound of one start per frame (one frame
# per file), and its time against `curl --parallel --parallel-max 10` fetching the same files.
# FILES and SIZE set the number and size of the files, RUNS the runs.

set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
files=${FILES:-1000}
size=${SIZE:-10240}
port=${NGINX_PORT:-18712}
source bench/nginx-common.sh
bench_work update-bench
root=$work/root/android/test/1
mkdir -p "$root/mainapp"
: > "$root/mainapp.txt"
: > "$work/curl.cfg"
for i in $(seq -w 0 $((files - 1))); do
    head -c "$size" /dev/urandom > "$root/mainapp/f$i.bin"
    echo "mainapp/f$i.bin|$(md5sum "$root/mainapp/f$i.bin" | cut -d' ' -f1)" >> "$root/mainapp.txt"
    printf 'url = "http://127.0.0.1:%s/android/test/1/mainapp/f%s.bin"\noutput = "%s/curl/f%s.bin"\n' "$port" "$i" "$work" "$i" >> "$work/curl.cfg"
done
echo "0|0" > "$root/mainapp.zip.txt"  # the probe target
start_nginx "$work/root" "$port" 2 256
for _ in $(seq 100); do curl -sf -o /dev/null "http://127.0.0.1:$port/android/test/1/mainapp.txt" && break; sleep 0.1; done

dotnet build -c Release bench/Benchmarks -v quiet -nologo > /dev/null
timed() {  # seconds a command takes
    local start end
    start=$(date +%s.%N); "$@" > /dev/null; end=$(date +%s.%N)
    awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }'
}
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

curl_times=""
for i in $(seq "$runs"); do
    rm -rf "$work/curl"; mkdir -p "$work/curl"
    s=$(timed curl -sf --no-progress-meter --parallel --parallel-max 10 --create-dirs -K "$work/curl.cfg"); echo "curl --parallel 10   run $i: $s s"; curl_times+="$s "
done
lines=$(dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll update "http://127.0.0.1:$port/" "$runs")
echo "$lines" | sed 's/^/update by file list  /'
echo "medians:"
echo "  curl seconds $(echo "$curl_times" | tr ' ' '\n' | grep . | median)"
echo "  update seconds $(echo "$lines" | awk '{ print $(NF-1) }' | median)"
echo "  update frames/bound $(echo "$lines" | sed 's/.*ratio \([0-9.]*\).*/\1/' | median)"
