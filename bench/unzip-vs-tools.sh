#!/usr/bin/env bash
# Unpacking one sub-app package with the content update's extractor beside `unzip -q`, in one run:
# FILES files (default 5,000) making about 277 MB unpacked and 200 MB packed (a mix of pictures
# that do not compress and texts that do). Both sides put the bytes on the disk inside their time:
# unzip followed by `sync -f` of its folder (one flush of that file system, as the extractor makes
# before its renames). Prints every run and the ratios (time, ours / theirs).
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
files=${FILES:-5000}
source bench/common.sh
bench_work unzip-bench

python3 - "$work/package.zip" "$files" <<'PY'
import os, random, sys, zipfile
path, count = sys.argv[1], int(sys.argv[2])
rng = random.Random(7)
words = b"the quick brown fox jumps over the lazy dog while children play small games "
with zipfile.ZipFile(path, "w", zipfile.ZIP_DEFLATED) as z:
    for i in range(count):
        folder = f"sub/{i % 50:02d}"
        if i % 4 == 0:   # texts and data: compress well
            z.writestr(f"{folder}/t{i:05d}.txt", words * rng.randint(500, 1000))
        else:            # pictures and sounds: already compressed
            z.writestr(f"{folder}/p{i:05d}.bin", os.urandom(rng.randint(44_000, 64_000)))
PY
echo "package: $(du -m "$work/package.zip" | cut -f1) MB packed, $(python3 -c "import zipfile,sys; print(sum(i.file_size for i in zipfile.ZipFile(sys.argv[1]).infolist()) // 1000000)" "$work/package.zip") MB unpacked, $files files"

dotnet build -c Release bench/Benchmarks -v quiet -nologo > /dev/null
driver() { dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll unzip "$@"; }

unzip_and_flush() {
    unzip -q -o "$work/package.zip" -d "$work/unzip"
    sync -f "$work/unzip"
}

# Both contenders run as whole processes after sync; each run of ours must equal unzip's tree of the
# same run byte for byte, or the script fails.
ratios=(); ours=(); theirs=()
for i in $(seq "$runs"); do
    fresh "$work/unzip" "$work/ours"
    u=$(timed unzip_and_flush)
    sync
    o=$(timed driver "$work/package.zip" "$work/ours"); line=$(cat "$work/last.out")
    diff -r -q "$work/unzip" "$work/ours" > /dev/null || { echo "bench: run $i: the extractor's tree differs from unzip's" >&2; exit 1; }
    echo "run $i: unzip -q + sync -f $u s; ArchiveExtractor $o s whole process ($line inside); trees equal"
    ratios+=("$(ratio "$o" "$u")"); ours+=("$o"); theirs+=("$u")
done
OURS_FIG="$(median "${ours[@]}") s" THEIRS_FIG="$(median "${theirs[@]}") s" TARGET="≤ 0.5" \
CHECKS="every entry's CRC-32 (ours); the two trees equal (diff -r)" \
record "unpack $files entries, flushed" ArchiveExtractor "unzip -q + sync -f" "time, ours / theirs" "${ratios[@]}"
