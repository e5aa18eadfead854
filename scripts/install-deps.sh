#!/usr/bin/env bash
# Installs the Debian packages the program and the tests use, when they are missing.
# Needs root for apt; without root it only reports what is missing.
set -euo pipefail

packages=(
  xvfb xauth                                   # window tests and screenshots without a display
  fonts-dejavu-core fonts-wqy-microhei fonts-noto-core   # Latin, Chinese and Arabic glyphs
  fontconfig                                   # fc-match and fc-list, which find the fonts
  unzip aria2 nginx-light                      # comparisons and the real web server of the integration test
  ffmpeg                                       # the engine's video player decodes through it
  xdotool                                      # window tests and scripts/ads-demo.sh press, drag and click under Xvfb
  afl++                                        # fuzz/run.sh drives the fuzz targets with afl-fuzz
)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -ne 0 ]; then
  echo "install-deps: missing packages (run as root to install): ${missing[*]}" >&2
  exit 0
fi
echo "install-deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
