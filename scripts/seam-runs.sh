#!/usr/bin/env bash
# Runs the headless content jobs against packages, lists, server addresses and stores that vouch for
# what is not there, each on a fresh data directory and its own copy of the server tree, and prints
# a Markdown table: server, fault, job, result line, seconds. Each run's log is DATA.log beside it.
#   scripts/seam-runs.sh [OUT_DIR]        (builds the solution and the sample content first)
# JOBS_BIN=DIR runs the jobs of another build's Desktop.dll (to compare with an older build).
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d /tmp/seam-runs.XXXXXX)}
mkdir -p "$out"
dotnet build Shell.slnx -c Debug -nologo -v q >/dev/null
bin=${JOBS_BIN:-src/Desktop/bin/Debug/net10.0}
# The program does not carry the builder: it is a tool of its own.
dotnet tools/ContentBuilder/bin/Debug/net10.0/ContentBuilder.dll --source content --out "$out/build" >/dev/null
root=android/test/1

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }
md5() { md5sum "$1" | cut -d' ' -f1; }
# Writes the meta file "md5|size" of a package in the tree.
meta() { printf '%s|%s' "$(md5 "$1")" "$(stat -c %s "$1")" > "$1.txt"; }
# Replaces a tree's package by a zip of the given "name=content" entries, with its meta file.
repack() {
  local tree=$1 app=$2; shift 2
  python3 - "$tree/$root/$app.zip" "$@" <<'EOF'
import sys, zipfile
with zipfile.ZipFile(sys.argv[1], "w") as z:
    for item in sys.argv[2:]:
        name, _, text = item.partition("=")
        z.writestr(name, text)
EOF
  meta "$tree/$root/$app.zip"
}
# The published package plus one more entry.
add_entry() {
  local tree=$1 app=$2 name=$3
  python3 - "$tree/$root/$app.zip" "$name" <<'EOF'
import sys, zipfile
with zipfile.ZipFile(sys.argv[1], "a") as z:
    z.writestr(sys.argv[2], "written by another app's package")
EOF
  meta "$tree/$root/$app.zip"
}

# Each row: a setup that may change the tree ($1) and the data directory ($2), and prints the
# server address to use when it is not the row's own python3 -m http.server over the tree.
row_meta_cut_other_archive() { cp "$1/$root/music.zip" "$1/$root/puzzle.zip"; printf '%s|' "$(md5 "$1/$root/puzzle.zip")" > "$1/$root/puzzle.zip.txt"; }
row_meta_empty_right_archive() { : > "$1/$root/puzzle.zip.txt"; }
row_meta_empty_bytes_differ() { : > "$1/$root/puzzle.zip.txt"
  python3 - "$1/$root/puzzle.zip" <<'EOF'
import sys, zipfile
with zipfile.ZipFile(sys.argv[1]) as z: entries = {i.filename: z.read(i.filename) for i in z.infolist()}
entries["puzzle/texts/title.txt"] = b"not the listed bytes"
with zipfile.ZipFile(sys.argv[1], "w") as z:
    for name, data in entries.items(): z.writestr(name, data)
EOF
}
row_entry_in_mainapp() { add_entry "$1" puzzle mainapp/texts/title.txt; }
row_entry_in_remote_values() { add_entry "$1" puzzle remoteconfig/activated.json; }
row_empty_archive() { repack "$1" puzzle; }
row_file_becomes_folder() { mkdir -p "$2/puzzle"; printf 'an old file' > "$2/puzzle/texts"; }
row_server_link_local() { echo "http://169.254.169.254/"; }
row_store_locked_8s() {
  python3 - "$2/data.db" >/dev/null <<'EOF' &
import sqlite3, sys, time
db = sqlite3.connect(sys.argv[1], isolation_level=None)
db.execute("BEGIN EXCLUSIVE")
time.sleep(8)
db.execute("ROLLBACK")
EOF
  # Its stdout is not this row's: the address it prints stays empty.
  sleep 0.5
}
row_store_is_a_folder() { mkdir -p "$2/data.db"; }

run() { # ROW SERVER-LABEL FAULT JOB...
  local row=$1 label=$2 fault=$3; shift 3
  local tree data port pid url custom started result seconds
  tree=$(mktemp -d "$out/tree.XXXXXX"); cp -r "$out/build/server/." "$tree"
  data=$(mktemp -d "$out/data.XXXXXX")
  custom=$("$row" "$tree" "$data")
  port=$(free_port)
  python3 -m http.server --bind 127.0.0.1 "$port" --directory "$tree" >/dev/null 2>&1 &
  pid=$!
  url=${custom:-http://127.0.0.1:$port/}
  for _ in $(seq 50); do curl -s -o /dev/null --max-time 1 "http://127.0.0.1:$port/" && break; sleep 0.1; done
  started=$(date +%s.%N)
  result=$( (timeout 120 dotnet "$bin/Desktop.dll" --package "$out/build/package" --data "$data" --server "$url" --run "$@" \
    2>"$data.err" || true) | tee "$data.log" | grep '^result:' || echo "no result line")
  seconds=$(echo "$(date +%s.%N) - $started" | bc)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  printf '| %s | %s | %s | %s | %.1f |\n' "$label" "$fault" "$*" "$result" "$seconds"
}

echo "| server | fault | job | result | seconds |"
echo "|---|---|---|---|---|"
{
  run row_meta_cut_other_archive "python3 -m http.server" "meta file cut to \"md5|\", another app's archive" install puzzle
  run row_meta_empty_right_archive "python3 -m http.server" "meta file empty, the right archive" install puzzle
  run row_meta_empty_bytes_differ "python3 -m http.server" "meta file empty, an entry not matching the version file" install puzzle
  run row_entry_in_mainapp "python3 -m http.server" "package entry mainapp/texts/title.txt, meta matching" install puzzle
  run row_entry_in_remote_values "python3 -m http.server" "package entry remoteconfig/activated.json, meta matching" install puzzle
  run row_empty_archive "python3 -m http.server" "empty archive, meta matching" install puzzle
  run row_file_becomes_folder "python3 -m http.server" "installed file where the package has a folder" install puzzle
  run row_server_link_local "link-local address" "server list entry http://169.254.169.254/" update
  run row_store_locked_8s "python3 -m http.server" "data.db held by another process's exclusive lock for 8 s" update
  run row_store_is_a_folder "python3 -m http.server" "data.db cannot be opened (a folder)" update
} | sort
