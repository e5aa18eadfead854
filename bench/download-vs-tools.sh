#!/usr/bin/env bash
# The download engine beside the standard tools, in one run, on one 1 GiB file served by nginx on
# 127.0.0.1: SingleStreamingWebRequest vs curl, MultiWebrequest (4 parts) vs aria2c -x4 -s4, and
# Util.md5file vs md5sum. Prints every run and the median of each. FPS=60 paces the frames.

set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
size=${SIZE:-1073741824}
port=${NGINX_PORT:-18711}
fps=${FPS:-0}
source bench/nginx-common.sh
bench_work download-bench
mkdir -p "$work/root"
head -c "$size" /dev/urandom > "$work/root/big.zip"
start_nginx "$work/root" "$port" 2
url="http://127.0.0.1:$port/big.zip"
for _ in $(seq 100); do curl -sf -o /dev/null -r 0-0 "$url" && break; sleep 0.1; done

dotnet build -c Release bench/Benchmarks -v quiet -nologo > /dev/null
driver() { dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll download "$@"; }
out=$work/out.bin
mibs() { awk -v b="$size" -v s="$1" 'BEGIN { printf "%.0f", b / 1048576 / s }'; }
timed() {  # seconds a command takes
    local start end
    start=$(date +%s.%N); "$@" > /dev/null; end=$(date +%s.%N)
    awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }'
}
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# One warm-up of each, so the file sits in the page cache for every contender.
curl -sf -o "$out" "$url"; driver single "$url" "$out" "$fps" > /dev/null

declare -A results
for i in $(seq "$runs"); do
    rm -f "$out"; s=$(timed curl -sf -o "$out" "$url"); echo "curl -o              run $i: $s s, $(mibs "$s") MiB/s"; results[curl]+="$(mibs "$s") "
    rm -f "$out"; line=$(driver single "$url" "$out" "$fps"); echo "SingleStreaming      run $i: $line"; results[single]+="$(echo "$line" | awk '{ print $4 }') "
    rm -f "$out"; s=$(timed aria2c -q -x4 -s4 -k1M --allow-overwrite=true --file-allocation=none -d "$work" -o out.bin "$url"); echo "aria2c -x4 -s4       run $i: $s s, $(mibs "$s") MiB/s"; results[aria]+="$(mibs "$s") "
    rm -f "$out"; line=$(driver multi "$url" "$out" "$size" 4 "$fps"); echo "MultiWebrequest x4   run $i: $line"; results[multi]+="$(echo "$line" | awk '{ print $4 }') "
done
# The fastest run is worth nothing if the bytes are wrong: both downloads must equal the served file.
rm -f "$out"; driver single "$url" "$out" "$fps" > /dev/null; cmp "$out" "$work/root/big.zip"
rm -f "$out"; driver multi "$url" "$out" "$size" 4 "$fps" > /dev/null; cmp "$out" "$work/root/big.zip"
echo "SingleStreamingWebRequest and MultiWebrequest files equal the served file"
for i in $(seq "$runs"); do
    s=$(timed md5sum "$out"); echo "md5sum               run $i: $s s, $(mibs "$s") MiB/s"; results[md5sum]+="$(mibs "$s") "
    line=$(driver md5 "$out"); echo "Util.md5file         run $i: $line"; results[md5file]+="$(echo "$line" | awk '{ print $4 }') "
done

echo "medians (MiB/s):"
for key in curl single aria multi md5sum md5file; do
    [ -n "${results[$key]:-}" ] && echo "  $key $(echo "${results[$key]}" | tr ' ' '\n' | grep . | median)"
done
