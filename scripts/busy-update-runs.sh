#!/usr/bin/env bash
# Runs the main-app update of a few hundred files against `python3 -m http.server` (HTTP/1.0, one
# connection per answer) with the program pinned to three cores that each run a busy loop, RUNS
# times in a row on fresh devices, and prints one Markdown row per run: server, fault, job,
# result, seconds. Each run also checks every installed file against the served list.
#   scripts/busy-update-runs.sh [OUT_DIR]     (RUNS=10 FILES=894 CORES=1-3 by default)
# JOBS_BIN=DIR runs the jobs of another build's Desktop.dll (to compare with an older build).
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d /tmp/busy-update.XXXXXX)}
runs=${RUNS:-10}
files=${FILES:-894}
cores=${CORES:-1-3}
mkdir -p "$out"
dotnet build src/Desktop -c Debug -nologo -v q >/dev/null
dotnet build tools/ContentBuilder -c Debug -nologo -v q >/dev/null
builder=tools/ContentBuilder/bin/Debug/net10.0/ContentBuilder.dll
bin=${JOBS_BIN:-src/Desktop/bin/Debug/net10.0}

# The device ships the sample content; the server carries it plus FILES new main-app files.
if [ ! -f "$out/published/server/android/test/1/mainapp.txt" ]; then
  rm -rf "$out/src" && cp -r content "$out/src"
  dotnet "$builder" --source "$out/src" --out "$out/shipped" >/dev/null 2>&1
  python3 - "$out/src/apps/mainapp/files/extra" "$files" <<'PY'
import os, random, sys
root, count = sys.argv[1], int(sys.argv[2])
random.seed(22)
for i in range(count):
    folder = os.path.join(root, "d%02d" % (i % 30)); os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, "f%04d.bin" % i), "wb") as f: f.write(random.randbytes(random.randint(2000, 40000)))
PY
  dotnet "$builder" --source "$out/src" --out "$out/published" >/dev/null 2>&1
fi
list="$out/published/server/android/test/1/mainapp.txt"

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
python3 -m http.server --bind 127.0.0.1 "$port" --directory "$out/published/server" >/dev/null 2>&1 &
pids=($!)
IFS=- read -r first last <<<"$cores"
for core in $(seq "$first" "$last"); do taskset -c "$core" sh -c 'while :; do :; done' & pids+=($!); done
trap 'kill "${pids[@]}" 2>/dev/null || true' EXIT
for _ in $(seq 50); do curl -s -o /dev/null --max-time 1 "http://127.0.0.1:$port/" && break; sleep 0.1; done

echo "| server | fault | job | result | seconds |"
echo "|---|---|---|---|---|"
for run in $(seq "$runs"); do
  data="$out/data$run"; rm -rf "$data"
  started=$(date +%s.%N)
  result=$( (taskset -c "$cores" timeout 300 dotnet "$bin/Desktop.dll" --package "$out/shipped/package" --data "$data" \
    --server "http://127.0.0.1:$port/" --run update --log "$out/log$run.txt" 2>"$out/err$run.txt" || true) | grep '^result:' || echo "no result line")
  seconds=$(echo "$(date +%s.%N) - $started" | bc)
  # The job's word is not enough: every listed file must be on the device with its digest.
  if [ "$result" = "result: OnComplete mainapp" ] && ! python3 - "$list" "$data" <<'PY'
import hashlib, sys
for line in open(sys.argv[1], encoding="utf-8"):
    if "|" not in line: continue
    path, digest = line.rstrip("\n").split("|")[:2]
    if hashlib.md5(open(sys.argv[2] + "/" + path, "rb").read()).hexdigest() != digest.strip(): sys.exit(1)
PY
  then result="$result, but files differ from the list"; fi
  printf '| python3 -m http.server | cores %s busy, %s files to fetch | update | %s | %.1f |\n' "$cores" "$files" "$result" "$seconds"
done
