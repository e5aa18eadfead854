#!/usr/bin/env bash
# Unpacking one sub-app package with the content update's extractor beside `unzip -q`, in one run:
# FILES files (default 5,000) making about 277 MB unpacked and 200 MB packed (a mix of pictures
# that do not compress and texts that do). Prints every run and the median of each.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
files=${FILES:-5000}
source bench/nginx-common.sh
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
timed() {  # seconds a command takes
    local start end
    start=$(date +%s.%N); "$@" > /dev/null; end=$(date +%s.%N)
    awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }'
}
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# One warm-up of each, so the archive sits in the page cache for both.
unzip -q -o "$work/package.zip" -d "$work/warm"; rm -rf "$work/warm"
driver "$work/package.zip" "$work/warm" > /dev/null; rm -rf "$work/warm"

# The extractor is timed inside its process and, for fairness with unzip, as a whole process too.
unzip_times=(); ours_times=(); process_times=()
for i in $(seq "$runs"); do
    rm -rf "$work/out"; s=$(timed unzip -q -o "$work/package.zip" -d "$work/out"); echo "unzip -q         run $i: $s s"; unzip_times+=("$s")
    rm -rf "$work/out"
    start=$(date +%s.%N); line=$(driver "$work/package.zip" "$work/out"); end=$(date +%s.%N)
    whole=$(awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }')
    echo "ArchiveExtractor run $i: $line (whole process $whole s)"; ours_times+=("$(echo "$line" | awk '{ print $2 }')"); process_times+=("$whole")
done
diff -r <(cd "$work/out" && find . -type f | sort) <(unzip -Z1 "$work/package.zip" | sed 's|^|./|' | sort) > /dev/null && echo "every entry unpacked"
u=$(printf '%s\n' "${unzip_times[@]}" | median); o=$(printf '%s\n' "${ours_times[@]}" | median); p=$(printf '%s\n' "${process_times[@]}" | median)
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
echo "medians (s): unzip $u, ArchiveExtractor $o (ratio $(ratio "$o" "$u")), as a whole process $p (ratio $(ratio "$p" "$u"))"
