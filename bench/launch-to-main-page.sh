#!/usr/bin/env bash
# Time from process start to the main page: the program in a window under Xvfb (real clock), on a
# warm data directory, on a first run whose built-in content is about BIG_MB MB, and on a start on a
# new machine (no data, no content build: the content is built in the same run). Beside them: the
# floor of a warm start (the launch's fixed waits plus the window library's own first picture,
# bench/WindowFloor), `unzip -q` of the same built-in archives, and the warm start itself for the
# new machine's. Every run checks that it reached the main page (and that the first runs extracted,
# the warm run did not).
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
dotnet build -c Release bench/WindowFloor -v quiet -nologo > /dev/null
floor_picture() {  # seconds from process start to the window library's own first picture
    dotnet bench/WindowFloor/bin/Release/net10.0/WindowFloor.dll | sed -n 's/.*first picture shown \([0-9]*\) ms.*/\1/p' | awk '{ printf "%.3f", $1 / 1000 }'
}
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

first=(); first_at=(); warm=(); warm_at=(); unzips=(); ratios_first=(); ratios_warm=(); floors=(); new_at=(); ratios_new=()
mkdir -p "$work/new"
for i in $(seq "$runs"); do
    fresh "$work/new/data" "$work/new/content-build"
    launch "$work/new/data"; new_at+=("$(opened "$work/new/data")")
    [ -d "$work/new/content-build/package" ] || { echo "bench: the new machine's start built no content" >&2; exit 1; }
    fresh "$work/first" "$work/first.log"
    f=$(timed launch "$work/first"); first+=("$f"); first_at+=("$(opened "$work/first")")
    grep -q "CopyFile: .*coloring.zip" "$work/first.log" || { echo "bench: the first run did not extract" >&2; exit 1; }
    w=$(timed launch "$work/warm"); warm+=("$w"); warm_at+=("$(opened "$work/warm")")
    if grep -q "CopyFile:" "$work/warm.log"; then echo "bench: the warm run extracted again" >&2; exit 1; fi
    fresh "$work/unzipped"
    u=$(timed unzip_all); unzips+=("$u")
    [ "$(find "$work/unzipped" -type f | wc -l)" -ge "$big_mb" ] || { echo "bench: unzip left files out" >&2; exit 1; }
    p=$(floor_picture); [ -n "$p" ] || { echo "bench: the floor showed no picture" >&2; exit 1; }
    floors+=("$(awk -v p="$p" -v w="$waits" 'BEGIN { printf "%.3f", p + w }')")
    echo "run $i: new machine: main page at ${new_at[-1]} s; first $f s (main page at ${first_at[-1]} s), warm $w s (main page at ${warm_at[-1]} s), floor $waits s + first picture $p s, unzip -q $u s"
    # Time ratios (below 1: ours faster): a warm start against its floor, what a first run adds on
    # top of the waits against unzip of the same archives, a new machine's start against a warm one.
    ratios_warm+=("$(ratio "${warm_at[-1]}" "${floors[-1]}")")
    ratios_first+=("$(ratio "$(awk -v a="${first_at[-1]}" -v w="$waits" 'BEGIN { print a - w }')" "$u")")
    ratios_new+=("$(ratio "${new_at[-1]}" "${warm_at[-1]}")")
done
echo "first run, process (median min max): $(stats "${first[@]}"); main page at: $(stats "${first_at[@]}")"
echo "warm run,  process (median min max): $(stats "${warm[@]}"); main page at: $(stats "${warm_at[@]}")"
echo "unzip -q of the built-in archives (median min max): $(stats "${unzips[@]}"); fixed waits: $waits s"
OURS_FIG="$(median "${warm_at[@]}") s" THEIRS_FIG="$(median "${floors[@]}") s" TARGET="≤ 1.05" \
CHECKS="main page opened; nothing extracted again; the floor showed its picture" \
record "warm start to the main page" "launch" "fixed waits (2.4 s) + window library's first picture" "time, ours / floor" "${ratios_warm[@]}"
OURS_FIG="$(median "${first_at[@]}") s" THEIRS_FIG="$(median "${unzips[@]}") s" TARGET="—" \
CHECKS="main page opened; the built-in archives extracted; unzip's files all there" \
record "first start with $big_mb MB built-in, beyond the waits" "launch" "unzip -q of the same archives" "time, (main page - 2.4 s) / theirs" "${ratios_first[@]}"
OURS_FIG="$(median "${new_at[@]}") s" THEIRS_FIG="$(median "${warm_at[@]}") s" TARGET="≤ 2.5" \
CHECKS="main page opened; the content was built in the run" \
record "first start on a new machine, content built in the run" "launch" "warm start" "time, ours / warm start" "${ratios_new[@]}"
