#!/usr/bin/env bash
# The advertising road in the real program under Xvfb, driven by clicks injected into the window:
# a rewarded network ad (countdown, close), then a house ad (video, tap to the end card, close).
# Takes a screenshot of each phase and checks the journal's event sequence of each.
#   scripts/ads-demo.sh [OUT_DIR]        (needs xvfb, xdotool, ffmpeg: scripts/install-deps.sh)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-/tmp/ads-demo}")
mkdir -p "$out"
rm -rf "$out/data" "$out"/*.png "$out/shell.log"
dotnet build src/Desktop -c Debug -nologo -v q >/dev/null

if [ -z "${ADS_DEMO_INSIDE:-}" ]; then
  ADS_DEMO_INSIDE=1 exec xvfb-run -a -s "-screen 0 1600x1000x24" "$0" "$out"
fi

# The phone profile: a 2340x1080 screen in a 1170x540 window, so window pixels are half screen pixels.
dotnet src/Desktop/bin/Debug/net10.0/Desktop.dll --scene ads --data "$out/data" --device phone@1170x540 --log "$out/shell.log" &
app=$!
trap 'kill $app 2>/dev/null || true' EXIT
window=$(xdotool search --sync --name "Kids Shell" | head -1)
eval "$(xdotool getwindowgeometry --shell "$window")"

# Held for a tenth of a second, so the press and the release fall in different frames.
click() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.1 mouseup 1; }
shot() { ffmpeg -loglevel error -y -f x11grab -video_size "${WIDTH}x${HEIGHT}" -i "$DISPLAY+$X,$Y" -frames:v 1 "$out/$1.png"; echo "screenshot $out/$1.png"; }
wait_log() { for _ in $(seq 1 300); do grep -q "$1" "$out/shell.log" && return 0; sleep 0.1; done; echo "ads-demo: no '$1' in the log" >&2; exit 1; }

wait_log "Rewarded ad loaded with response"
wait_log "SDKManage Download finish"
sleep 1
shot 1-demo
click 351 270                       # the rewarded button
sleep 2; shot 2-rewarded-countdown
wait_log "Rewarded ad paid"
shot 3-rewarded-paid
click 1119 51                       # the close control
wait_log "ads demo: rewarded ended True"

click 819 270                       # the house-ad button
wait_log "SDKManage Video Play:"
sleep 2.5; shot 4-house-video
sleep 3; shot 5-house-video-closeleft
click 585 270                       # a tap on the video: a grown-up first, then the store and the end card
wait_log "ParentalGate: asking for a grown-up before house ad"
sleep 0.5; shot 6-house-parental-gate
# A grown-up reads the number's words and types it; the log tells the words and where the keys lie.
wait_log "ParentalGate: the number in words:"
for at in $(python3 - "$out/shell.log" <<'PY'
import re, sys
words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"]
line = [l for l in open(sys.argv[1], encoding="utf-8") if "ParentalGate: the number in words:" in l][-1]
spoken, keys = re.search(r"in words: (.*); keys (.*)$", line.strip()).groups()
where = dict((int(d), (int(x) // 2, int(y) // 2)) for d, x, y in re.findall(r"(\d)@(\d+),(\d+)", keys))
for word in spoken.split(", "):
    x, y = where[words.index(word)]
    print(f"{x},{y}")
PY
); do click "${at%,*}" "${at#*,}"; sleep 0.2; done
wait_log "SDKManage Video GotoStore:"
sleep 0.5; shot 7-house-end-card
click 967 97                        # the end card's close button
wait_log "ads demo: house ad ended True"
sleep 0.5; shot 8-closed
kill $app; wait $app 2>/dev/null || true; trap - EXIT

journal="$out/data/analytics/events.jsonl"
python3 - "$journal" <<'PY'
import json, sys
events = [json.loads(l) for l in open(sys.argv[1])]
names = [e["name"] for e in events]
def expect(start, expected, label):
    i = names.index(start)
    got = names[i:i + len(expected)]
    print(label + ":", " ".join(got))
    if got != expected: sys.exit("ads-demo: the " + label + " sequence differs from: " + " ".join(expected))
expect("reward_ads_placement", ["reward_ads_placement", "ads_showed", "reward_ads_showed", "ads_closed", "reward_ads_closed"], "rewarded network ad")
if [e for e in events if e["name"] == "ads_closed"][0]["params"].get("ad_rewarded") != "yes": sys.exit("ads-demo: the rewarded ad did not pay")
expect("quvo_vitial_video_showed", ["quvo_vitial_video_showed", "parental_gate", "back_to_game_after_ads_out_app", "quvo_vitial_video_clicked",
       "quvo_vitial_video_closed", "quvo_vitial_image_showed", "quvo_vitial_image_closed"], "house ad")
PY
echo "ads-demo: done, screenshots and log in $out"
