#!/usr/bin/env bash
# A 1,000-file main-app update beside curl on the same files, in one run, served by nginx on
# 127.0.0.1: the update's time against `curl --parallel --parallel-max 10` fetching the same files
# followed by `md5sum -c` of them (the update checks every digest, so curl's side does too), and
# the update's frames for the group against the bound of one frame per start.
# FILES and SIZE set the number and size of the files, RUNS the runs, STARTS the download queue's
# starts per frame (the deployment setting; 1 as the shell ships, 0 for no limit), FPS the frame
# rate the driver paces its frames to (60 as the window runs; 0 runs them back to back).

set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
files=${FILES:-1000}
size=${SIZE:-10240}
port=${NGINX_PORT:-18712}
starts=${STARTS:-1}
fps=${FPS:-60}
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

# curl's side: the transfers, then every file's digest checked against the list.
curl_and_check() {
    curl -sf --no-progress-meter --parallel --parallel-max 10 --create-dirs -K "$work/curl.cfg"
    (cd "$work/curl" && echo "$curl_list" | md5sum --quiet -c -)
}

ratios=(); ours=(); theirs=(); frame_ratios=()
for i in $(seq "$runs"); do
    fresh "$work/curl"; mkdir -p "$work/curl"
    c=$(timed curl_and_check)
    fresh "$work/device"
    u=$(timed driver "http://127.0.0.1:$port/" "$work/device" "$starts" "$fps"); line=$(cat "$work/last.out")
    (cd "$work/device" && echo "$device_list" | md5sum --quiet -c -) || { echo "bench: the update's files differ from the list" >&2; exit 1; }
    frames=$(echo "$line" | sed -n 's/.* \([0-9]*\) frames for the group.*/\1/p')
    echo "run $i: curl --parallel 10 + md5sum -c $c s; update by file list $u s whole process ($line)"
    ratios+=("$(ratio "$u" "$c")"); ours+=("$u"); theirs+=("$c"); frame_ratios+=("$(ratio "$frames" "$files")")
done
pace=$([ "$fps" = 0 ] && echo "frames back to back" || echo "$fps fps")
limit=$([ "$starts" = 0 ] && echo "no start limit" || echo "$starts starts per frame")
target=$([ "$fps" = 0 ] && echo "—" || { [ "$starts" = 0 ] && echo "≤ 2" || echo "—"; })
OURS_FIG="$(median "${ours[@]}") s" THEIRS_FIG="$(median "${theirs[@]}") s" TARGET=$target \
CHECKS="update completed; its $files files and curl's pass md5sum -c of the list" \
record "update of $files × $((size / 1024)) KiB, $limit, $pace" "update by file list" "curl --parallel 10 + md5sum -c" "time, ours / theirs" "${ratios[@]}"
if [ "$starts" = 1 ] && [ "$fps" != 0 ]; then
    CHECKS="as above" TARGET="≤ 1.02" \
    record "update of $files files, frames for the group" "frames" "one frame per start ($files)" "frames / bound" "${frame_ratios[@]}"
fi
