#!/usr/bin/env bash
# The video player's decode-and-draw rate for a 640x360 clip in a window under Xvfb, beside
# `ffmpeg -f null` decoding the same clip to RGBA; then the CPU time per frame while the clip
# plays on the headless host at 60 frames per second. RUNS runs of each (default 5), medians.
# SHOTS=DIR also writes a screenshot of the clip playing, and one with the parental gate over it.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
source bench/common.sh
bench_work video-bench

clip="$work/clip.mp4"
ffmpeg -nostdin -loglevel error -f lavfi -i "testsrc2=s=640x360:r=30:d=10" -f lavfi -i "sine=f=440:d=10" \
    -c:v libx264 -pix_fmt yuv420p -c:a aac -shortest "$clip"
frames=$(ffprobe -v error -count_frames -select_streams v:0 -show_entries stream=nb_read_frames -of csv=p=0 "$clip")
echo "clip: 640x360, 30 frames per second, $frames frames, $(du -k "$clip" | cut -f1) kB"

dotnet build -c Release bench/Benchmarks -v quiet -nologo > /dev/null
driver() { dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll video "$@"; }
window() { xvfb-run -a -s "-screen 0 1600x1000x24" dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll video "$@"; }

ffmpeg_rates=(); ours=(); draws=(); per_run=()
for i in $(seq "$runs"); do
    start=$(date +%s.%N)
    ffmpeg -nostdin -loglevel error -i "$clip" -an -pix_fmt rgba -f null -
    end=$(date +%s.%N)
    rate=$(awk -v s="$start" -v e="$end" -v n="$frames" 'BEGIN { printf "%.0f", n / (e - s) }')
    echo "ffmpeg -f null      run $i: $rate frames per second (whole process)"; ffmpeg_rates+=("$rate")
    out=$(window rate "$clip" "$frames" 2>/dev/null)
    line=$(echo "$out" | grep "video frames per second"); alone=$(echo "$out" | grep "drawing alone" | awk '{ print $3 }')
    echo "VideoPlayer window  run $i: $line (drawing alone: $alone window frames per second)"
    ours+=("$(echo "$line" | awk '{ print $(NF-4) }')"); draws+=("$alone")
    per_run+=("$(ratio "${ours[-1]}" "$rate")")
done
f=$(median "${ffmpeg_rates[@]}"); o=$(median "${ours[@]}"); d=$(median "${draws[@]}")
echo "medians (frames per second): ffmpeg -f null $f, VideoPlayer decode and draw $o (ratio $(awk -v a="$o" -v b="$f" 'BEGIN { printf "%.2f", a / b }')), the window drawing alone $d"

OURS_FIG="$o fps" THEIRS_FIG="$f fps" TARGET="—" CHECKS="the player showed every frame of the clip (ffprobe's count)" \
record "video decode and draw, 640x360" "VideoPlayer in the Xvfb window" "ffmpeg -f null" "frames per second" "${per_run[@]}"

for i in $(seq 3); do echo "cpu run $i:"; driver cpu "$clip" "$frames" | sed 's/^/  /'; done

if [ -n "${SHOTS:-}" ]; then
    mkdir -p "$SHOTS"
    window shot "$clip" "$SHOTS/video-playing.png" > /dev/null
    window shot "$clip" "$SHOTS/video-parental-gate.png" gate > /dev/null
    echo "screenshots in $SHOTS"
fi
