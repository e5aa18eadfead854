#!/usr/bin/env bash
# The main page in a window under Xvfb, driven by a walk: frames per second and processor time per
# frame over four idle seconds on the page (before the page's idle pre-cache starts, six seconds
# after it opened, so that nothing but the page runs), then the time from a tap on a missing game with a
# PACKAGE_MB MB package (from the embedded content server on 127.0.0.1) to the game's first frame:
# the install with its ring, and the walk's second tap as soon as the ring is gone. Beside it,
# `curl` of the same package from the content server plus `unzip -q`. The floor of the idle page:
# bench/WindowFloor alone drawing one full-screen texture at the same size and rate for as long.
# Every run checks its result: the walk must reach the game's scene, the installed game must equal
# its source, the package's digest must match its meta file, the floor's picture must be its texture.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x1000x24" "$0" "$@"; fi

runs=${RUNS:-3}
package_mb=${PACKAGE_MB:-20}
source bench/common.sh
bench_work main-page-bench
fixture=tests/EndToEnd.Tests/MainPage/Fixture

# The sample content with "puzzle" made a playable game whose package is PACKAGE_MB MB of noise.
cp -r content "$work/source"
rm -rf "$work/source/GameModule/bin" "$work/source/GameModule/obj"
mkdir -p "$work/source/apps/puzzle/bundles/puzzle_main/scenes"
cp "$fixture/Puzzle_Main.json" "$work/source/apps/puzzle/bundles/puzzle_main/scenes/"
cp "$fixture/tile_puzzle.png" "$work/source/apps/mainapp/bundles/mainapp_mainpage/"
head -c "$((package_mb * 1000000))" /dev/urandom > "$work/source/apps/puzzle/raw/big.bin"
cat > "$work/bench.walk" <<'WALK'
scene MainApp_MainPage
wait Canvas/Games/puzzle
sleep 0.5
sleep 4
tap Canvas/Games/puzzle
wait Canvas/Games/puzzle/Ring
gone Canvas/Games/puzzle/Ring
tap Canvas/Games/puzzle
scene Puzzle_Main
WALK

dotnet build -c Release src/Desktop -v quiet -nologo > /dev/null
dotnet build -c Release tools/ContentServer -v quiet -nologo > /dev/null
dotnet build -c Release bench/WindowFloor -v quiet -nologo > /dev/null
floor() {  # prints "fps cpu_ms_per_frame" of the window library alone over four seconds
    dotnet bench/WindowFloor/bin/Release/net10.0/WindowFloor.dll idle 4 | awk '/^idle:/ {
        frames = $2; ms = $5; cpu = $8; printf "%.1f %.2f", frames * 1000 / ms, cpu / frames }'
}
walk() {  # one first start on data directory $1; prints "fps cpu_ms_per_frame tap_to_game_ms"
    dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --content "$work/source" --data "$1" --log "$1.log" \
        --walk "$work/bench.walk" --shots "$work/shots" > /dev/null 2>&1 || { echo "bench: the walk failed, see $1.log" >&2; tail -3 "$1.log" >&2; exit 1; }
    grep -q "walk: line 9 done" "$1.log" || { echo "bench: the game did not open" >&2; exit 1; }
    awk '/walk: line [0-9]+ done/ {
            match($0, /line [0-9]+/); line = substr($0, RSTART + 5, RLENGTH - 5) + 0
            match($0, /: [0-9]+ frames/); frames = substr($0, RSTART + 2, RLENGTH - 9) + 0
            match($0, /in [0-9]+ ms/); ms = substr($0, RSTART + 3, RLENGTH - 6) + 0
            match($0, /cpu [0-9]+ ms/); cpu = substr($0, RSTART + 4, RLENGTH - 7) + 0
            if (line == 4) { fps = frames * 1000 / ms; cpf = cpu / frames }
            if (line >= 5 && line <= 9) tap += ms
         }
         END { printf "%.1f %.2f %d", fps, cpf, tap }' "$1.log"
}

mkdir -p "$work/runs"
walk "$work/runs/warm-up" > /dev/null   # builds the content once; later runs find it current
server_tree="$work/runs/content-build/server"
meta=$(cat "$server_tree/android/test/1/puzzle.zip.txt")
size=${meta#*|}

dotnet tools/ContentServer/bin/Release/net10.0/ContentServer.dll --root "$server_tree" --port 0 > "$work/server.out" 2>&1 &
pids+=($!)
for _ in $(seq 100); do grep -q listening "$work/server.out" && break; sleep 0.1; done
base=$(sed -n 's/^listening: //p' "$work/server.out")
tools() {
    curl -sf -o "$work/p.zip" "${base}android/test/1/puzzle.zip"
    unzip -q -o "$work/p.zip" -d "$work/unzipped"
}

fps=(); cpf=(); ours=(); theirs=(); ratios=(); floor_fps=(); floor_cpf=(); cpu_ratios=()
for i in $(seq "$runs"); do
    fresh "$work/runs/run$i"
    read -r f c t <<< "$(walk "$work/runs/run$i")"
    read -r ff fc <<< "$(floor)"
    [ -n "$fc" ] || { echo "bench: the floor failed" >&2; exit 1; }
    floor_fps+=("$ff"); floor_cpf+=("$fc"); cpu_ratios+=("$(ratio "$c" "$fc")")
    echo "run $i: main page idle $f fps, $c ms cpu per frame; floor $ff fps, $fc ms cpu per frame"
    cmp -s "$work/source/apps/puzzle/raw/big.bin" "$work/runs/run$i/puzzleraw/big.bin" || { echo "bench: the installed game differs" >&2; exit 1; }
    fps+=("$f"); cpf+=("$c"); ours+=("$(awk -v t="$t" 'BEGIN { printf "%.3f", t / 1000 }')")
    fresh "$work/p.zip" "$work/unzipped"
    theirs+=("$(timed tools)")
    check_digest "$work/p.zip" "${meta%|*}" curl
    [ "$(stat -c %s "$work/p.zip")" = "$size" ] || { echo "bench: curl size differs" >&2; exit 1; }
    ratios+=("$(ratio "${ours[-1]}" "${theirs[-1]}")")
done
echo "main page idle: frames per second $(stats "${fps[@]}") (median min max), cpu ms per frame $(stats "${cpf[@]}")"
echo "floor: frames per second $(stats "${floor_fps[@]}"), cpu ms per frame $(stats "${floor_cpf[@]}")"
echo "tap on a missing ${package_mb} MB game to its first frame, s: $(stats "${ours[@]}")"
echo "curl + unzip -q of the same package, s: $(stats "${theirs[@]}")"
OURS_FIG="$(median "${cpf[@]}") ms at $(median "${fps[@]}") fps" THEIRS_FIG="$(median "${floor_cpf[@]}") ms at $(median "${floor_fps[@]}") fps" TARGET="≤ 1.5" \
CHECKS="the walk reached the game; the floor showed its texture" \
record "main page idle in the window, CPU per frame" "main page" "window library, one full-screen texture" "CPU per frame, ours / floor" "${cpu_ratios[@]}"
OURS_FIG="$(median "${ours[@]}") s" THEIRS_FIG="$(median "${theirs[@]}") s" TARGET="—" \
CHECKS="installed game equals its source; curl's package matches its digest and size" \
record "tap on a missing ${package_mb} MB game to its first frame" "tap to first frame" "curl + unzip -q" "time, ours / theirs" "${ratios[@]}"
