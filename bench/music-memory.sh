#!/usr/bin/env bash
# Resident memory while a three-minute OGG plays on a real audio device (a user-mode PulseAudio
# with a null sink), streamed from its file against decoded whole, beside `paplay` playing the
# same file. Each run plays SECONDS (default 15) of the track; prints every run and the medians.
# The streamed run's sound is recorded from the sink's monitor and checked to be the track.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-3}
seconds=${SECONDS_PLAYED:-15}
source bench/common.sh
bench_work music-bench

# A three-minute stereo track: two tones that move, so the encoder has real work.
sox -n -r 44100 -c 2 -C 4 "$work/track.ogg" synth 180 sine 220-880 sine 330-660 tremolo 3 30 vol 0.4
echo "track: $(du -k "$work/track.ogg" | cut -f1) kB OGG, 180 s, 44.1 kHz stereo ($(( 180 * 44100 * 4 / 1000000 )) MB as 16-bit samples)"

# The sound server, as PLATFORM-NOTES.md describes; stopped with the other background processes.
pulse="$work/pulse"; mkdir -p "$pulse/home"; chmod 700 "$pulse"
export XDG_RUNTIME_DIR="$pulse" PULSE_SERVER="unix:$pulse/native"
HOME="$pulse/home" pulseaudio -n --daemonize=no --system=false --exit-idle-time=-1 --disallow-exit=yes \
    --log-target="file:$pulse/pulse.log" \
    -L "module-native-protocol-unix socket=$pulse/native auth-anonymous=1" \
    -L "module-null-sink sink_name=bench_sink rate=48000 channels=2" &
pids+=($!)
for _ in $(seq 50); do [ -S "$pulse/native" ] && break; sleep 0.1; done
pacat --playback --raw --latency-msec=20 --format=s16le --rate=48000 --channels=2 /dev/zero & pids+=($!)

dotnet build -c Release bench/Benchmarks -v quiet -nologo > /dev/null
driver() { dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll music "$@"; }
max_rss_mb() { awk '/^maxrss / { printf "%.1f", $2 / 1024 }' "$1"; }
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

declare -A results
for i in $(seq "$runs"); do
    for mode in streamed whole; do
        if [ "$mode" = streamed ] && [ "$i" = 1 ]; then
            parec -d bench_sink.monitor --latency-msec=20 --file-format=wav --rate=48000 --channels=2 "$work/rec.wav" & rec=$!
        fi
        /usr/bin/time -f "maxrss %M" -o "$work/time.txt" bash -c "$(declare -f driver); driver '$work/track.ogg' $mode $seconds" > "$work/out.txt"
        if [ -n "${rec:-}" ]; then kill -INT "$rec"; wait "$rec" || true; rec=""; fi
        line=$(tail -1 "$work/out.txt"); rss=$(max_rss_mb "$work/time.txt")
        echo "$mode run $i: max RSS $rss MB | $line"
        results[$mode]+="$rss "
    done
    /usr/bin/time -f "maxrss %M" -o "$work/time.txt" timeout -s INT "$seconds" paplay "$work/track.ogg" || true
    rss=$(max_rss_mb "$work/time.txt"); echo "paplay   run $i: max RSS $rss MB"
    results[paplay]+="$rss "
done

# The streamed run was heard: the monitor carries the track, not silence.
rms=$(sox "$work/rec.wav" -n stat 2>&1 | awk '/RMS +amplitude/ { print $3 }')
echo "streamed playback recorded from the sink: RMS amplitude $rms"
awk -v r="$rms" 'BEGIN { exit !(r > 0.02) }' || { echo "the streamed run played silence"; exit 1; }

s=$(printf '%s\n' ${results[streamed]} | median); w=$(printf '%s\n' ${results[whole]} | median); p=$(printf '%s\n' ${results[paplay]} | median)
echo "median max RSS (MB): streamed $s, decoded whole $w (difference $(awk -v a="$w" -v b="$s" 'BEGIN { printf "%.1f", a - b }')), paplay $p"
