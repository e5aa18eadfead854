#!/usr/bin/env bash
# Throughput of the content server against nginx serving the same 1 GiB file on 127.0.0.1:
# one stream with curl, four ranged parts with aria2c -x4 -s4. Prints the median of each.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
source bench/nginx-common.sh
bench_work content-server-bench
root=$work/root
nginx_port=${NGINX_PORT:-18701}
server_port=${SERVER_PORT:-18702}
mkdir -p "$root/android/production/1"
head -c 1073741824 /dev/urandom > "$root/android/production/1/mainapp.zip"
path=android/production/1/mainapp.zip

dotnet build -c Release tools/ContentServer -v quiet -nologo > /dev/null
dotnet tools/ContentServer/bin/Release/net10.0/ContentServer.dll --root "$root" --port "$server_port" > "$work/server.log" 2>&1 &
pids+=($!)
server_pid=$!

start_nginx "$root" "$nginx_port" 1

for _ in $(seq 100); do
    if curl -sf -o /dev/null "http://127.0.0.1:$server_port/$path" -r 0-0 && curl -sf -o /dev/null "http://127.0.0.1:$nginx_port/$path" -r 0-0; then break; fi
    sleep 0.1
done

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
curl_mbs() { curl -sf -o /dev/null -w '%{speed_download}\n' "$1" | awk '{ printf "%.0f\n", $1 / 1048576 }'; }
aria_mbs() {
    local start end
    start=$(date +%s.%N)
    aria2c -q -x4 -s4 -k1M --allow-overwrite=true --file-allocation=none -d "$work" -o part.bin "$1"
    end=$(date +%s.%N)
    rm -f "$work/part.bin"
    awk -v s="$start" -v e="$end" 'BEGIN { printf "%.0f\n", 1024 / (e - s) }'
}

for server in "nginx $nginx_port" "content-server $server_port"; do
    set -- $server
    url="http://127.0.0.1:$2/$path"
    curl_mbs "$url" > /dev/null  # warm-up
    stream=$(for _ in $(seq "$runs"); do curl_mbs "$url"; done | median)
    ranged=$(for _ in $(seq "$runs"); do aria_mbs "$url"; done | median)
    echo "$1: curl ${stream} MiB/s, aria2c -x4 -s4 ${ranged} MiB/s"
done
echo "content-server peak resident memory: $(awk '/VmHWM/ { print $2, $3 }' /proc/$server_pid/status)"
