#!/usr/bin/env bash
# Runs every headless content job against real servers on 127.0.0.1 (nginx, python3 -m http.server
# and the byte-level fault server, one fault at a time) and prints a Markdown table: server, fault,
# target, job, result line, seconds. Each job must print its "result:" line within 90 s.
#   scripts/fault-runs.sh [OUT_DIR]        (builds the solution and the sample content first)
# JOBS_BIN=DIR runs the jobs of another build's Desktop.dll (to compare with an older build);
# RUNS=FILE takes the rows "SERVER FAULT TARGET SKIP JOB..." from FILE instead of the full table.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d /tmp/fault-runs.XXXXXX)}
mkdir -p "$out"
dotnet build Shell.slnx -c Debug -nologo -v q >/dev/null
bin=${JOBS_BIN:-src/Desktop/bin/Debug/net10.0}
fault_server=tools/FaultServer/bin/Debug/net10.0/FaultServer.dll
# The program does not carry the builder: it is a tool of its own.
dotnet tools/ContentBuilder/bin/Debug/net10.0/ContentBuilder.dll --source content --out "$out/build" >/dev/null
tree="$out/build/server"
root=/android/test/1

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }

# Starts one server in the background; prints "PID URL".
start_nginx() {
  local port dir=$out/nginx-$1; port=$(free_port); mkdir -p "$dir"
  cat >"$dir/nginx.conf" <<EOF
daemon off; worker_processes 1; pid $dir/nginx.pid; error_log $dir/error.log;
$( [ "$(id -u)" = 0 ] && echo "user root;" )
events { worker_connections 64; }
http { access_log off; client_body_temp_path $dir; proxy_temp_path $dir; fastcgi_temp_path $dir;
  uwsgi_temp_path $dir; scgi_temp_path $dir;
  server { listen 127.0.0.1:$port; root $tree; } }
EOF
  nginx -c "$dir/nginx.conf" -e "$dir/error.log" >/dev/null 2>&1 &
  echo "$! http://127.0.0.1:$port/"
}
start_python() {
  local port; port=$(free_port)
  python3 -m http.server --bind 127.0.0.1 "$port" --directory "$tree" >/dev/null 2>&1 &
  echo "$! http://127.0.0.1:$port/"
}
start_faults() { # FAULT PREFIX SKIP
  local port; port=$(free_port)
  dotnet "$fault_server" --root "$tree" --port "$port" --fault "$1" --prefix "$2" --skip "$3" \
    --after 10 --chunk 1024 --pause-ms 2500 >/dev/null 2>&1 &
  echo "$! http://127.0.0.1:$port/"
}

# One run: SERVER FAULT TARGET SKIP JOB...; prints one table row.
run() {
  local server=$1 fault=$2 target=$3 skip=$4; shift 4
  local started pid url data result seconds
  case $server in
    nginx) read -r pid url < <(start_nginx "$RANDOM$RANDOM") ;;
    python) read -r pid url < <(start_python) ;;
    *) read -r pid url < <(start_faults "$fault" "$root/${target#\*}" "$skip") ;;
  esac
  for _ in $(seq 50); do curl -s -o /dev/null --max-time 1 "$url" && break; sleep 0.1; done
  data=$(mktemp -d "$out/data.XXXXXX")
  started=$(date +%s.%N)
  result=$(timeout 120 dotnet "$bin/Desktop.dll" --package "$out/build/package" --data "$data" --server "$url" --run "$@" \
    2>"$data.err" | grep '^result:' || echo "no result line")
  seconds=$(echo "$(date +%s.%N) - $started" | bc)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  printf '| %s | %s | %s | %s | %s | %.1f |\n' "$server" "$fault" "$target" "$*" "$result" "$seconds"
}
export -f run start_nginx start_python start_faults free_port
export out tree root bin fault_server

if [ -n "${RUNS:-}" ]; then cp "$RUNS" "$out/runs.txt"; else {
  for server in nginx python; do
    echo "$server - - 0 update"
    echo "$server - - 0 install puzzle"
    echo "$server - - 0 precache music,coloring"
  done
  for fault in StallBeforeHeaders StallMidBody EndlessBody ResetMidBody ShortLength LongLength CloseWithoutLength SlowButLive HugeLength; do
    echo "faults $fault mainapp.txt 0 update"
    echo "faults $fault puzzle.zip 2 install puzzle"
    echo "faults $fault puzzle.txt 0 install puzzle"
    echo "faults $fault music.zip 1 precache music,coloring"
  done
  # Connections the server closes as the next request on them arrives (HTTP/1.0, keep-alive).
  for fault in Http10LateClose KeepAliveLateClose; do
    echo "faults $fault * 0 update"
    echo "faults $fault * 0 install puzzle"
    echo "faults $fault * 0 precache music,coloring"
  done
  echo "faults StallBeforeHeaders puzzle.zip.txt 1 install puzzle"
  # "*": every file below the root, the probe included.
  echo "faults StallBeforeHeaders * 0 update"
  echo "faults StallBeforeHeaders * 0 install puzzle"
  echo "faults StallBeforeHeaders * 0 precache music,coloring"
} > "$out/runs.txt"; fi

echo "| server | fault | target (below $root/) | job | result | seconds |"
echo "|---|---|---|---|---|---|"
xargs -P 8 -L 1 bash -c 'run "$@"' _ < "$out/runs.txt" | sort
