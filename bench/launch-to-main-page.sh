#!/usr/bin/env bash
# Time from process start to the main page: the program in a window under Xvfb (real clock), on a
# warm data directory and on a first run whose built-in content is about BIG_MB MB, beside the sum
# of the launch's fixed waits and `unzip -q` of the same built-in archives. Every run checks that it
# reached the main page (and that the first run extracted, the warm run did not).
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x1000x24" "$0" "$@"; fi

runs=${RUNS:-5}
big_mb=${BIG_MB:-100}
source bench/common.sh
bench_work launch-bench

# The sample content plus BIG_MB files of 1 MB that do not compress, in the built-in sub-app.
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
launch() {  # one start on data directory $1; fails unless the main page opened
    rm -f "$1.log"
    dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --content "$work/source" --data "$1" --log "$1.log" \
        --exit-on-scene MainApp_MainPage --seconds 120 > /dev/null 2>&1
    grep -q "scene MainApp_MainPage opened" "$1.log" || { echo "bench: no main page on $1" >&2; return 1; }
}
opened() { grep -o "opened [0-9]* ms" "$1.log" | awk '{ printf "%.3f", $2 / 1000 }'; }
unzip_all() { for z in "$package"/*.zip; do unzip -q -o "$z" -d "$work/unzipped"; done; }

# The content build (beside the data directories) is made once, outside the timed runs.
launch "$work/warm"
package="$work/content-build/package"
echo "built-in archives: $(du -cm "$package"/*.zip | tail -1 | cut -f1) MB in $(ls "$package"/*.zip | wc -l) archives"
# Fixed waits on the way without an update to wait for: StartLoading 0.1 s, the bar's 0.1 s before
# StartLaunch, then 0.2 s + 1.5 s + 0.5 s inside it.
waits=2.4

first=(); first_at=(); warm=(); warm_at=(); unzips=(); ratios_first=(); ratios_warm=()
for i in $(seq "$runs"); do
    fresh "$work/first" "$work/first.log"
    f=$(timed launch "$work/first"); first+=("$f"); first_at+=("$(opened "$work/first")")
    grep -q "CopyFile: .*coloring.zip" "$work/first.log" || { echo "bench: the first run did not extract" >&2; exit 1; }
    w=$(timed launch "$work/warm"); warm+=("$w"); warm_at+=("$(opened "$work/warm")")
    if grep -q "CopyFile:" "$work/warm.log"; then echo "bench: the warm run extracted again" >&2; exit 1; fi
    fresh "$work/unzipped"
    u=$(timed unzip_all); unzips+=("$u")
    [ "$(find "$work/unzipped" -type f | wc -l)" -ge "$big_mb" ] || { echo "bench: unzip left files out" >&2; exit 1; }
    echo "run $i: first $f s (main page at ${first_at[-1]} s), warm $w s (main page at ${warm_at[-1]} s), unzip -q $u s"
    # Speed ratios as run-all reads them (above 1: ours faster): the waits are the floor of a warm start,
    # and what a first run adds on top of them is set against unzip of the same archives.
    ratios_warm+=("$(ratio "$waits" "${warm_at[-1]}")")
    ratios_first+=("$(ratio "$u" "$(awk -v a="${first_at[-1]}" -v w="$waits" 'BEGIN { print a - w }')")")
done
echo "first run, process (median min max): $(stats "${first[@]}"); main page at: $(stats "${first_at[@]}")"
echo "warm run,  process (median min max): $(stats "${warm[@]}"); main page at: $(stats "${warm_at[@]}")"
echo "unzip -q of the built-in archives (median min max): $(stats "${unzips[@]}"); fixed waits: $waits s"
record "start to the main page, warm" "launch" "its fixed waits" "speed, main page against 2.4 s" "${ratios_warm[@]}"
record "first start beyond the waits" "launch with 100 MB built-in" "unzip -q" "speed, main page minus the waits against unzip" "${ratios_first[@]}"
