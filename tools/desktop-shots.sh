#!/usr/bin/env bash
# README pictures of the puppy out on a desktop: a private virtual X server with a gradient backdrop and two
# clocks as the other programs, no compositor (so the window is cut to the puppy's outline), a day-30 puppy.
# Usage: tools/desktop-shots.sh [OUT-DIR]   (default docs/); needs xvfb, x11-apps (xclock), imagemagick, xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs}")
mkdir -p "$out"
if [ -z "${DISPLAY_FOR_SHOTS:-}" ]; then
  dotnet build src/Pawbloom.Desktop -c Release -nologo -v quiet | grep -E " error" && exit 1 || true
  exec env DISPLAY_FOR_SHOTS=1 xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$out"
fi
data=$(mktemp -d)
trap 'pkill -P $$ 2>/dev/null || true; rm -rf "$data"' EXIT
dotnet run -c Release --project tools/Pawbloom.SaveSeed -- --data-dir "$data" --day 30 >/dev/null

convert -size 1280x1024 gradient:'#a9c9e6'-'#f3e9d2' "$data/bg.png"
display -window root "$data/bg.png" & sleep 1
xclock -geometry 300x300+120+600 -bg '#fdf6e3' &
xclock -geometry 420x260+620+560 -bg '#fdf6e3' -analog -update 1 &
sleep 0.5
dotnet src/Pawbloom.Desktop/bin/Release/net10.0/Pawbloom.Desktop.dll --data-dir "$data" --desktop --mute --lang ja --seed 7 >"$data/out.log" 2>&1 &
for _ in $(seq 300); do grep -q 'The puppy is on the desktop.' "$data/pawbloom.log" 2>/dev/null && break; sleep 0.1; done
win=$(xdotool search --onlyvisible --name '^Pawbloom$' | head -1)
figure() { eval "$(xdotool getwindowgeometry --shell "$win")"; }
# The middle of the puppy's fur in its window, as the screen shows it (where a click surely lands on it).
fur() {
  figure
  import -window root -depth 8 rgb:- | python3 -c '
import sys
x0, y0, w, h = map(int, sys.argv[1:5]); d = sys.stdin.buffer.read(); pts = []
for y in range(y0, y0 + h):
    for x in range(x0, x0 + w):
        i = (y * 1280 + x) * 3; r, g, b = d[i], d[i + 1], d[i + 2]
        if r > 200 and g > 150 and b < 190 and r > b + 40: pts.append((x, y))
mx = sum(p[0] for p in pts) / len(pts); my = sum(p[1] for p in pts) / len(pts)
print(*min(pts, key=lambda p: abs(p[0] - mx) + abs(p[1] - my)))' "$X" "$Y" "$WIDTH" "$HEIGHT"
}
sleep 5
import -window root "$out/desktop-puppy.png"

# Carried over the wide clock and let go above its top edge.
read -r fx fy < <(fur)
xdotool mousemove "$fx" "$fy" mousedown 1; sleep 0.3
for s in $(seq 10); do xdotool mousemove $((fx + (830 - fx) * s / 10)) $((fy + (380 - fy) * s / 10)); sleep 0.08; done
sleep 0.6
import -window root "$out/desktop-carried.png"
xdotool mouseup 1
sleep 4
import -window root "$out/desktop-window-top.png"

# The menu (a right click on the puppy), then a meal from it.
read -r fx fy < <(fur)
xdotool mousemove "$fx" "$fy" click 3
sleep 1.2
import -window root "$out/desktop-menu.png"
figure
xdotool mousemove $((X + WIDTH / 2)) $((Y + 130)) click 1
sleep 3.5
import -window root "$out/desktop-meal.png"
echo "pictures in $out"
