#!/usr/bin/env bash
# Time from process start to the main page: the program in a window under Xvfb (real clock), on a
# warm data directory and on a first run whose built-in content is about 100 MB, beside the sum of
# the launch's fixed waits and `unzip -q` of the same built-in archives. Every run checks that the
# main page scene opened. Prints every run and the medians.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x1000x24" "$0" "$@"; fi

runs=${RUNS:-5}
big_mb=${BIG_MB:-100}
source bench/nginx-common.sh
bench_work launch-bench

# The sample content plus about BIG_MB MB of pictures-like data in the built-in sub-app.
cp -r content "$work/source"
rm -rf "$work/source/GameModule/bin" "$work/source/GameModule/obj"
python3 - "$work/source/apps/coloring/files/big" "$big_mb" <<'PY'
import os, sys
folder, mb = sys.argv[1], int(sys.argv[2])
os.makedirs(folder, exist_ok=True)
for i in range(mb):
    with open(os.path.join(folder, f"b{i:03d}.bin"), "wb") as f: f.write(os.urandom(1_000_000))
PY

dotnet build -c Release src/Desktop -v quiet -nologo > /dev/null
program() { dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --content "$work/source" --data "$1" --log "$1.log" --exit-on-scene MainApp_MainPage --seconds 120 > /dev/null 2>&1; }
timed_launch() {  # seconds from start to exit, and the check that the main page opened
    local start end
    start=$(date +%s.%N); program "$1"; end=$(date +%s.%N)
    grep -q "scene MainApp_MainPage opened" "$1.log" || { echo "run on $1 did not reach the main page" >&2; exit 1; }
    awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }'
}
opened_ms() { grep -o "opened [0-9]* ms" "$1.log" | awk '{ print $2 / 1000 }'; }
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# The content build (beside the data directories) is made once, outside the timed runs.
program "$work/warm"
package="$work/content-build/package"
echo "built-in archives: $(du -cm "$package"/*.zip | tail -1 | cut -f1) MB ($(ls "$package"/*.zip | wc -l) archives)"

first=(); first_in=(); warm=(); warm_in=(); unzip_times=()
for i in $(seq "$runs"); do
    rm -rf "$work/first" "$work/first.log"; sync
    s=$(timed_launch "$work/first"); first+=("$s"); first_in+=("$(opened_ms "$work/first")")
    grep -q "CopyFile: .*coloring.zip" "$work/first.log" || { echo "first run did not extract" >&2; exit 1; }
    echo "first run $i: $s s (main page at $(opened_ms "$work/first") s)"
    s=$(timed_launch "$work/warm"); warm+=("$s"); warm_in+=("$(opened_ms "$work/warm")")
    if grep -q "CopyFile:" "$work/warm.log"; then echo "warm run extracted again" >&2; exit 1; fi
    echo "warm run  $i: $s s (main page at $(opened_ms "$work/warm") s)"
    rm -rf "$work/unzipped"; sync
    start=$(date +%s.%N); for z in "$package"/*.zip; do unzip -q -o "$z" -d "$work/unzipped"; done; end=$(date +%s.%N)
    u=$(awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }'); unzip_times+=("$u"); echo "unzip -q  run $i: $u s"
done
m() { printf '%s\n' "$@" | median; }
# Fixed waits on the path without an update to wait for: StartLoading 0.1 s, the bar's 0.1 s before
# StartLaunch, then 0.2 s + 1.5 s + 0.5 s inside it.
echo "fixed waits: 2.4 s"
echo "medians (s): first run $(m "${first[@]}") (main page at $(m "${first_in[@]}")), warm $(m "${warm[@]}") (main page at $(m "${warm_in[@]}")), unzip -q of the archives $(m "${unzip_times[@]}")"
