#!/usr/bin/env bash
# Shows headless installs ending cleanly on a corrupted package, a full data directory and a
# read-only one, against a content server on 127.0.0.1. Needs root (it mounts small tmpfs folders).
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d /tmp/install-faults.XXXXXX)
server_pid=""
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null
  for m in "$work"/full "$work"/readonly; do mountpoint -q "$m" && umount "$m"; done
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build Shell.slnx -c Debug -nologo -v q >/dev/null
dotnet run --project tools/ContentBuilder -- --source content --out "$work/build" >/dev/null 2>&1
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
cp -r "$work/build/server" "$work/tree"
dotnet run --no-build --project tools/ContentServer -- --root "$work/tree" --port "$port" >/dev/null 2>&1 &
server_pid=$!
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/android/test/1/puzzle.zip.txt" >/dev/null && break; sleep 0.1; done

install() { # DATA-DIR: one headless install of "puzzle"; prints its result line and exit code
  timeout 90 dotnet run --no-build --project src/Desktop -- --package "$work/build/package" --data "$1" \
    --server "http://127.0.0.1:$port/" --run install puzzle >"$work/out.txt" 2>&1
  echo "exit: $?"
  grep -E '^result:|AppUpdateAndDownload>>' "$work/out.txt"
}
digest_of() { (cd "$1" && find puzzle -type f -exec md5sum {} + | sort | md5sum); }

echo "== a good install"
mkdir -p "$work/data"
install "$work/data"
before=$(digest_of "$work/data")
rm "$work/data/puzzle.txt"

echo "== one flipped byte in an entry (meta file rewritten to match the flipped archive)"
zip="$work/tree/android/test/1/puzzle.zip"
python3 - "$zip" <<'PY'
import hashlib, sys, zipfile
path = sys.argv[1]
data = bytearray(open(path, "rb").read())
info = zipfile.ZipFile(path).infolist()[-1]
# The entry's data starts after its local header: 30 bytes, its name and its extra field.
name_len = int.from_bytes(data[info.header_offset + 26:info.header_offset + 28], "little")
extra_len = int.from_bytes(data[info.header_offset + 28:info.header_offset + 30], "little")
at = info.header_offset + 30 + name_len + extra_len + info.compress_size // 2
data[at] ^= 0xFF
open(path, "wb").write(data)
open(path + ".txt", "w").write(hashlib.md5(data).hexdigest() + "|" + str(len(data)))
print("flipped byte", at, "of entry", info.filename)
PY
install "$work/data"
[ "$(digest_of "$work/data")" = "$before" ] && echo "old puzzle files intact" || echo "OLD FILES CHANGED"
[ -e "$work/data/puzzle.txt" ] && echo "VERSION FILE WRITTEN" || echo "no version file written"
ls "$work/data" | grep -c 'unzip~' | sed 's/^/unpack leftovers: /'
cp "$work/build/server/android/test/1/puzzle.zip"* "$work/tree/android/test/1/"

echo "== a full data directory (2 MB tmpfs, filled)"
mkdir -p "$work/full" && mount -t tmpfs -o size=2m tmpfs "$work/full"
dd if=/dev/zero of="$work/full/filler" bs=4k count=511 2>/dev/null
df -B1 --output=avail "$work/full" | tail -1 | sed 's/^/free bytes: /'
install "$work/full"

echo "== a read-only data directory (tmpfs mounted read-only)"
mkdir -p "$work/readonly" && mount -t tmpfs -o size=2m,ro tmpfs "$work/readonly"
install "$work/readonly"
