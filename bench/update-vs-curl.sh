#!/usr/bin/env bash
# A 1,000-file main-app update beside curl on the same files, in one run, served by nginx on
# 127.0.0.1: the update's frames for the group against the bound of one start per frame (one frame
# per file), and its time against `curl --parallel --parallel-max 10` fetching the same files.
# FILES and SIZE set the number and size of the files, RUNS the runs, STARTS the download queue's
# starts per frame (the deployment setting; 1 by default, as the shell ships).

set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
files=${FILES:-1000}
size=${SIZE:-10240}
port=${NGINX_PORT:-18712}
starts=${STARTS:-1}
source bench/common.sh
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
driver() { dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll update "$@"; }
# Both sides' files must equal the served ones: the list is checked with md5sum in each folder.
curl_list=$(awk -F'|' '{ sub("^mainapp/", "", $1); print $2 "  " $1 }' "$root/mainapp.txt")
device_list=$(awk -F'|' '{ print $2 "  " $1 }' "$root/mainapp.txt")

ratios=()
for i in $(seq "$runs"); do
    fresh "$work/curl"; mkdir -p "$work/curl"
    c=$(timed curl -sf --no-progress-meter --parallel --parallel-max 10 --create-dirs -K "$work/curl.cfg")
    (cd "$work/curl" && echo "$curl_list" | md5sum --quiet -c -) || { echo "bench: curl's files differ from the list" >&2; exit 1; }
    sync
    fresh "$work/device"
    u=$(timed driver "http://127.0.0.1:$port/" "$work/device" "$starts"); line=$(cat "$work/last.out")
    (cd "$work/device" && echo "$device_list" | md5sum --quiet -c -) || { echo "bench: the update's files differ from the list" >&2; exit 1; }
    echo "run $i: curl --parallel 10 $c s; update by file list $u s whole process ($line)"
    ratios+=("$(ratio "$c" "$u")")
done
record "update of $files files, $starts starts per frame" "update by file list" "curl --parallel 10" "speed, whole process" "${ratios[@]}"
