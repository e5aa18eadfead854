#!/usr/bin/env bash
# CPU per frame while a house ad plays a 640x360 clip, beside ffmpeg decoding the same clip alone.
#   bench/house-ad-cpu.sh [SECONDS]     (needs ffmpeg: scripts/install-deps.sh)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
work=$(mktemp -d /tmp/house-ad-cpu.XXXXXX)
trap 'rm -rf "$work"' EXIT
clip="$work/clip.mp4"
# The same kind of clip as the sample house ads (a calm field, a round shape gliding, 30 frames per
# second), a little longer than the run so it plays throughout.
ffmpeg -loglevel error -y -filter_complex "color=c=0xCEECFC:s=640x360:r=30:d=$((seconds + 3))[bg];color=c=0xFF9650:s=120x120:r=30:d=$((seconds + 3))[b];[bg][b]overlay=x='40+440*(0.5-0.5*cos(PI*t/2))':y=120:shortest=1" \
  -c:v libx264 -pix_fmt yuv420p "$clip"
dotnet build bench/Benchmarks -c Release -nologo -v q >/dev/null || { echo "house-ad-cpu: the benchmark does not build" >&2; exit 1; }
frames=$((seconds * 60))
echo "== the shell, headless, 60 frames per second of real time, $frames frames"
dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll houseads "$clip" "$frames"
echo "== ffmpeg alone: decode the clip to nothing, as fast as it can, and paced at the clip's rate"
/usr/bin/time -f "ffmpeg -f null: %U s user %S s sys, %e s wall" ffmpeg -loglevel error -i "$clip" -f null - 2>&1
/usr/bin/time -f "ffmpeg -re -f null: %U s user %S s sys, %e s wall" ffmpeg -loglevel error -re -i "$clip" -f null - 2>&1
/usr/bin/time -f "ffmpeg -re rawvideo rgba (the player's decoder work): %U s user %S s sys, %e s wall" ffmpeg -loglevel error -re -i "$clip" -f rawvideo -pix_fmt rgba -y /dev/null 2>&1
