#!/usr/bin/env bash
# Throughput of the content server against nginx serving the same file on 127.0.0.1: one stream
# with curl, four ranged parts with aria2c -x4 -s4. Clients write to memory (/dev/shm) so the
# servers, not the disk, are measured; every run's file is checked against the served digest.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
size=${SIZE:-1073741824}
source bench/common.sh
bench_work content-server-bench
root=$work/root
nginx_port=${NGINX_PORT:-18701}
server_port=${SERVER_PORT:-18702}
mkdir -p "$root/android/production/1"
head -c "$size" /dev/urandom > "$root/android/production/1/mainapp.zip"
digest=$(md5_of "$root/android/production/1/mainapp.zip")
path=android/production/1/mainapp.zip
shm=$(mktemp -d /dev/shm/content-server-bench.XXXXXX)
trap 'bench_cleanup; rm -rf "$shm"' EXIT

dotnet build -c Release tools/ContentServer -v quiet -nologo > /dev/null
dotnet tools/ContentServer/bin/Release/net10.0/ContentServer.dll --root "$root" --port "$server_port" > "$work/server.log" 2>&1 &
pids+=($!)
server_pid=$!
start_nginx "$root" "$nginx_port" 1
for _ in $(seq 100); do
    if curl -sf -o /dev/null "http://127.0.0.1:$server_port/$path" -r 0-0 && curl -sf -o /dev/null "http://127.0.0.1:$nginx_port/$path" -r 0-0; then break; fi
    sleep 0.1
done

stream=(); ranged=()
for i in $(seq "$runs"); do
    times=()
    for port in "$nginx_port" "$server_port"; do
        url="http://127.0.0.1:$port/$path"
        fresh "$shm/out.bin"; c=$(timed curl -sf -o "$shm/out.bin" "$url"); check_digest "$shm/out.bin" "$digest" "curl from port $port"
        fresh "$shm/out.bin"; a=$(timed aria2c -q -x4 -s4 -k1M --allow-overwrite=true --file-allocation=none -d "$shm" -o out.bin "$url")
        check_digest "$shm/out.bin" "$digest" "aria2c from port $port"
        times+=("$c" "$a")
    done
    echo "run $i: nginx curl ${times[0]} s, aria2c ${times[1]} s; content server curl ${times[2]} s, aria2c ${times[3]} s"
    stream+=("$(ratio "${times[0]}" "${times[2]}")"); ranged+=("$(ratio "${times[1]}" "${times[3]}")")
done
CHECKS="every download's MD5 equals the file's" TARGET="≥ 0.9" \
record "serve one stream" "content server" nginx "throughput with curl" "${stream[@]}"
CHECKS="every download's MD5 equals the file's" TARGET="≥ 0.9" \
record "serve 4 ranges" "content server" nginx "throughput with aria2c -x4 -s4" "${ranged[@]}"
echo "content-server peak resident memory: $(awk '/VmHWM/ { print $2, $3 }' /proc/$server_pid/status)"
