#!/usr/bin/env bash
# The download engine beside the standard tools, in one run, on one file served by nginx on
# 127.0.0.1: SingleStreamingWebRequest vs curl and vs `cat` of the served file to a file (the
# page-cache write limit), MultiWebrequest (4 parts) vs aria2c -x4 -s4, and Util.md5file vs md5sum;
# with frames back to back, also what the main thread allocates per frame while a stream runs.
# Every contender runs as a whole process after `sync`, and every run's file is checked against the
# served digest. FPS=60 paces our frames as the window does.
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

# What the engine allocates on the main thread per frame while the stream runs (steady state).
per_frame() { sed -n 's/.*main-thread-per-frame \([0-9.]*\) B.*/\1/p' "$work/last.out"; }

single=(); written=(); multi=(); md5=(); t_curl=(); t_cat=(); t_single=(); t_aria=(); t_multi=(); t_md5sum=(); t_md5=(); alloc_single=(); alloc_multi=()
for i in $(seq "$runs"); do
    fresh "$out"; c=$(timed curl -sf -o "$out" -w '%{size_download}' "$url")
    [ "$(cat "$work/last.out")" = "$size" ] || { echo "bench: curl received $(cat "$work/last.out") bytes" >&2; exit 1; }
    check_digest "$out" "$digest" curl
    # The page-cache write limit: the same bytes, already in memory, copied to a file.
    fresh "$out"; k=$(timed sh -c 'cat "$1" > "$2"' cat "$work/root/big.zip" "$out")
    check_digest "$out" "$digest" cat
    fresh "$out"; s=$(timed driver single "$url" "$out" "$size" "$fps"); line=$(cat "$work/last.out")
    check_digest "$out" "$digest" SingleStreamingWebRequest
    alloc_single+=("$(per_frame)")
    echo "run $i: curl $c s ($(mibs "$c") MiB/s); cat to a file $k s ($(mibs "$k") MiB/s); SingleStreaming $s s ($(mibs "$s") MiB/s) whole process, in process: $line"
    single+=("$(ratio "$c" "$s")"); written+=("$(ratio "$k" "$s")"); t_curl+=("$c"); t_cat+=("$k"); t_single+=("$s")

    fresh "$out"; a=$(timed aria2c -q -x4 -s4 -k1M --allow-overwrite=true --file-allocation=none -d "$work" -o out.bin "$url")
    check_digest "$out" "$digest" aria2c
    fresh "$out"; m=$(timed driver multi "$url" "$out" "$size" 4 "$fps"); line=$(cat "$work/last.out")
    check_digest "$out" "$digest" MultiWebrequest
    alloc_multi+=("$(per_frame)")
    echo "run $i: aria2c -x4 -s4 $a s ($(mibs "$a") MiB/s); MultiWebrequest x4 $m s ($(mibs "$m") MiB/s) whole process, in process: $line"
    multi+=("$(ratio "$a" "$m")"); t_aria+=("$a"); t_multi+=("$m")

    d=$(timed md5sum "$out"); [ "$(field 1)" = "$digest" ] || { echo "bench: md5sum disagrees" >&2; exit 1; }
    u=$(timed driver md5 "$out" "$digest")
    echo "run $i: md5sum $d s; Util.md5file $u s (both digests equal the served one)"
    md5+=("$(ratio "$d" "$u")"); t_md5sum+=("$d"); t_md5+=("$u")
done
pace=$([ "$fps" = 0 ] && echo "frames back to back" || echo "$fps fps")
mib=$((size / 1048576))
checked="every file's MD5 equals the served one"
OURS_FIG="$(median "${t_single[@]}") s" THEIRS_FIG="$(median "${t_curl[@]}") s" TARGET="≥ 0.9" CHECKS="$checked" \
record "$mib MiB, one stream, $pace" SingleStreamingWebRequest "curl -o" "speed, ours / theirs" "${single[@]}"
OURS_FIG="$(median "${t_single[@]}") s" THEIRS_FIG="$(median "${t_cat[@]}") s" TARGET="≥ 0.7" CHECKS="$checked" \
record "$mib MiB, one stream, $pace, against the write limit" SingleStreamingWebRequest "cat of the served file to a file" "speed, ours / theirs" "${written[@]}"
OURS_FIG="$(median "${t_multi[@]}") s" THEIRS_FIG="$(median "${t_aria[@]}") s" TARGET="≥ 0.9" CHECKS="$checked" \
record "$mib MiB, 4 ranges, $pace" "MultiWebrequest x4" "aria2c -x4 -s4" "speed, ours / theirs" "${multi[@]}"
if [ "$fps" = 0 ]; then
    OURS_FIG="$(median "${t_md5[@]}") s" THEIRS_FIG="$(median "${t_md5sum[@]}") s" TARGET="≥ 0.9" CHECKS="both digests equal the served one" \
    record "MD5 of $mib MiB" Util.md5file md5sum "speed, ours / theirs" "${md5[@]}"
    THEIRS_FIG="0 B" TARGET="0" CHECKS="$checked" \
    record "main-thread allocation per frame, one stream, $pace" SingleStreamingWebRequest "nothing" "bytes per frame, middle 90% of frames" "${alloc_single[@]}"
    THEIRS_FIG="0 B" TARGET="0" CHECKS="$checked" \
    record "main-thread allocation per frame, 4 ranges, $pace" "MultiWebrequest x4" "nothing" "bytes per frame, middle 90% of frames" "${alloc_multi[@]}"
fi
