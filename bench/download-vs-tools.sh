#!/usr/bin/env bash
# The download engine beside the standard tools, in one run, on one file served by nginx on
# 127.0.0.1: SingleStreamingWebRequest vs curl, MultiWebrequest (4 parts) vs aria2c -x4 -s4, and
# Util.md5file vs md5sum. Every contender runs as a whole process after `sync`, and every run's file
# is checked against the served digest. FPS=60 paces our frames as the window does.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
size=${SIZE:-1073741824}
port=${NGINX_PORT:-18711}
fps=${FPS:-0}
source bench/common.sh
bench_work download-bench
mkdir -p "$work/root"
head -c "$size" /dev/urandom > "$work/root/big.zip"
digest=$(md5_of "$work/root/big.zip")
start_nginx "$work/root" "$port" 2
url="http://127.0.0.1:$port/big.zip"
for _ in $(seq 100); do curl -sf -o /dev/null -r 0-0 "$url" && break; sleep 0.1; done

dotnet build -c Release bench/Benchmarks -v quiet -nologo > /dev/null
driver() { dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll download "$@"; }
out=$work/out.bin
mibs() { awk -v b="$size" -v s="$1" 'BEGIN { printf "%.0f", b / 1048576 / s }'; }
field() { awk -v n="$1" '{ print $n }' "$work/last.out"; }

single=(); multi=(); md5=(); inproc_single=(); inproc_multi=()
for i in $(seq "$runs"); do
    fresh "$out"; c=$(timed curl -sf -o "$out" -w '%{size_download}' "$url")
    [ "$(cat "$work/last.out")" = "$size" ] || { echo "bench: curl received $(cat "$work/last.out") bytes" >&2; exit 1; }
    check_digest "$out" "$digest" curl
    fresh "$out"; s=$(timed driver single "$url" "$out" "$size" "$fps"); line=$(cat "$work/last.out")
    check_digest "$out" "$digest" SingleStreamingWebRequest
    echo "run $i: curl $c s ($(mibs "$c") MiB/s); SingleStreaming $s s ($(mibs "$s") MiB/s) whole process, in process: $line"
    single+=("$(ratio "$c" "$s")"); inproc_single+=("$(ratio "$c" "$(echo "$line" | awk '{ print $2 }')")")

    fresh "$out"; a=$(timed aria2c -q -x4 -s4 -k1M --allow-overwrite=true --file-allocation=none -d "$work" -o out.bin "$url")
    check_digest "$out" "$digest" aria2c
    fresh "$out"; m=$(timed driver multi "$url" "$out" "$size" 4 "$fps"); line=$(cat "$work/last.out")
    check_digest "$out" "$digest" MultiWebrequest
    echo "run $i: aria2c -x4 -s4 $a s ($(mibs "$a") MiB/s); MultiWebrequest x4 $m s ($(mibs "$m") MiB/s) whole process, in process: $line"
    multi+=("$(ratio "$a" "$m")"); inproc_multi+=("$(ratio "$a" "$(echo "$line" | awk '{ print $2 }')")")

    d=$(timed md5sum "$out"); [ "$(field 1)" = "$digest" ] || { echo "bench: md5sum disagrees" >&2; exit 1; }
    u=$(timed driver md5 "$out" "$digest")
    echo "run $i: md5sum $d s; Util.md5file $u s (both digests equal the served one)"
    md5+=("$(ratio "$d" "$u")")
done
record "download single stream, fps $fps" SingleStreamingWebRequest "curl -o" "throughput, whole process" "${single[@]}"
record "download single stream, fps $fps, in process" SingleStreamingWebRequest "curl -o" "throughput, ours timed inside" "${inproc_single[@]}"
record "download 4 ranges, fps $fps" "MultiWebrequest x4" "aria2c -x4 -s4" "throughput, whole process" "${multi[@]}"
record "download 4 ranges, fps $fps, in process" "MultiWebrequest x4" "aria2c -x4 -s4" "throughput, ours timed inside" "${inproc_multi[@]}"
record "md5 of the file" Util.md5file md5sum "throughput, whole process" "${md5[@]}"
