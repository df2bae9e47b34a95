#!/usr/bin/env bash
# CPU use of the real game in the foreground and minimised, in a virtual X server with a window manager.
# Usage: bench/scripts/minimised-cpu.sh [seconds-per-phase] [away-seconds-before-restore-shot]
# Needs: xvfb, twm, xdotool (Debian packages); x11-apps and imagemagick for the optional screenshot.
set -euo pipefail
cd "$(dirname "$0")/../.."
phase=${1:-20}
away=${2:-0}
display=:$((90 + RANDOM % 9))
data=$(mktemp -d)
game=; wm=; xvfb=
trap 'kill ${game:-} ${wm:-} ${xvfb:-} 2>/dev/null || true; rm -rf "$data"' EXIT

dotnet build src/Pawbloom.Desktop -c Release -nologo -v quiet | grep -E " error " && exit 1 || true
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 & xvfb=$!
sleep 1
# twm would otherwise grab the server and wait for the new window to be placed by hand.
printf 'RandomPlacement\nUsePPosition "on"\nNoTitle\n' > "$data/twmrc"
DISPLAY=$display twm -f "$data/twmrc" >/dev/null 2>&1 & wm=$!
sleep 1
DISPLAY=$display dotnet src/Pawbloom.Desktop/bin/Release/net10.0/Pawbloom.Desktop.dll --data-dir "$data" --lang ja >"$data/out.log" 2>&1 & game=$!
sleep 6

ticks() { awk '{print $14 + $15}' "/proc/$game/stat"; }
hz=$(getconf CLK_TCK)
measure() {
  local a b
  a=$(ticks); sleep "$phase"; b=$(ticks)
  awk -v d=$((b - a)) -v hz="$hz" -v s="$phase" 'BEGIN { printf "%.2f%% of one core\n", 100 * d / hz / s }'
}

win=$(DISPLAY=$display timeout 10 xdotool search --name '^Pawbloom$' | head -1 || true)
[ -n "$win" ] || { echo "the game's window was not found" >&2; exit 1; }
echo "foreground: $(measure)"
DISPLAY=$display xdotool windowminimize "$win"
sleep 2
echo "minimised:  $(measure)"
if [ "$away" -gt 0 ]; then
  sleep "$away"
fi
DISPLAY=$display xdotool windowmap "$win" windowactivate "$win" 2>/dev/null || DISPLAY=$display xdotool windowmap "$win"
if [ "$away" -gt 0 ] && command -v xwd >/dev/null && command -v convert >/dev/null; then
  sleep 1.6
  DISPLAY=$display xwd -root -silent | convert xwd:- /tmp/pawbloom-restored.png
  echo "screenshot after restoring: /tmp/pawbloom-restored.png"
fi
sleep 2
echo "restored:   $(measure)"
grep -E 'minimised|restored|back from' "$data/out.log" | sed 's/^/log: /' || true
