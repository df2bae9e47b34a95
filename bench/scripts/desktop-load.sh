#!/usr/bin/env bash
# CPU and memory of the real game left open: focused, visible behind another focused window, and minimised,
# in a private virtual X server with a window manager, N minutes each.
# Usage: bench/scripts/desktop-load.sh [minutes-per-phase] [--dll PATH] [--room] [--desktop]
#   minutes-per-phase  default 10 (decimals such as 0.5 work)
#   --dll PATH         run this Pawbloom.Desktop.dll (e.g. one built in another clone) instead of building this one
#   --room             start from a puppy on its 30th day, so the room shows at once (else a first start: the opening)
#   --desktop          with --room: after the room's phases, the same puppy on the desktop for one more phase,
#                      and its CPU and memory against the focused room's
# Needs the Debian packages xvfb, twm, xfonts-base, xdotool, x11-utils (xmessage, xwininfo) and, for the drawn
# frame rate, python3-xlib; run as root, missing ones are installed with apt-get.
# Exits 1 if the game died or its window could not be driven, 2 on a usage mistake.
set -euo pipefail
cd "$(dirname "$0")/../.."

minutes=10
dll=
room=0
desktop=0
while [ $# -gt 0 ]; do
  case "$1" in
    --dll) dll=${2:-}; [ -n "$dll" ] || { echo "--dll needs a path to Pawbloom.Desktop.dll" >&2; exit 2; }; shift 2 ;;
    --room) room=1; shift ;;
    --desktop) desktop=1; shift ;;
    -h|--help) sed -n "2,12p" "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) [[ "$1" =~ ^[0-9]+([.][0-9]+)?$ ]] && awk -v m="$1" 'BEGIN { exit !(m > 0) }' \
         || { echo "minutes-per-phase must be a number above 0, not '$1'" >&2; exit 2; }
       minutes=$1; shift ;;
  esac
done
[ "$desktop" = 0 ] || [ "$room" = 1 ] || { echo "--desktop needs --room: a first start has no puppy to bring out" >&2; exit 2; }
phase_s=$(awk -v m="$minutes" 'BEGIN { printf "%d", m * 60 + 0.5 }')
[ "$phase_s" -ge 10 ] || { echo "a phase must last at least 10 seconds" >&2; exit 2; }

# Tools: the command that must exist and the Debian package that brings it.
missing=()
for pair in Xvfb:xvfb twm:twm xdotool:xdotool xmessage:x11-utils xwininfo:x11-utils; do
  command -v "${pair%%:*}" >/dev/null || missing+=("${pair#*:}")
done
/usr/bin/python3 -c 'import Xlib.ext.record' 2>/dev/null || missing+=(python3-xlib)
# twm quits at once when the X server has no core fonts.
[ -e /usr/share/fonts/X11/misc/fonts.dir ] || missing+=(xfonts-base)
if [ ${#missing[@]} -gt 0 ]; then
  mapfile -t missing < <(printf '%s\n' "${missing[@]}" | sort -u)
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "installing missing packages: ${missing[*]}"
    apt-get install -y -q "${missing[@]}" >/dev/null || { echo "apt-get could not install ${missing[*]}" >&2; exit 1; }
  else
    echo "missing Debian packages: ${missing[*]} (apt-get install ${missing[*]})" >&2
    exit 1
  fi
fi
count_frames=1
/usr/bin/python3 -c 'import Xlib.ext.record' 2>/dev/null || count_frames=0

if [ -z "$dll" ]; then
  dotnet build src/Pawbloom.Desktop -c Release -nologo -v quiet | grep -E " error " && exit 1 || true
  dll=src/Pawbloom.Desktop/bin/Release/net10.0/Pawbloom.Desktop.dll
fi
[ -f "$dll" ] || { echo "no game at $dll" >&2; exit 1; }

# A display number nobody uses, so a second run or another X server on the machine is left alone.
n=90
while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
export DISPLAY=:$n
data=$(mktemp -d)
game=; wm=; xvfb=; other=; counter=
cleanup() {
  for p in $counter $other $game; do kill "$p" 2>/dev/null || true; done
  [ -n "$game" ] && for _ in 1 2 3 4 5 6 7 8 9 10; do kill -0 "$game" 2>/dev/null || break; sleep 0.5; done
  for p in $wm $xvfb; do kill "$p" 2>/dev/null || true; done
  rm -rf "$data"
}
trap cleanup EXIT

Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
# twm would otherwise grab the server and wait for each new window to be placed by hand.
printf 'RandomPlacement\nUsePPosition "on"\nNoTitle\n' > "$data/twmrc"
for f in TitleFont ResizeFont MenuFont IconFont IconManagerFont; do echo "$f \"fixed\"" >> "$data/twmrc"; done
twm -f "$data/twmrc" >/dev/null 2>"$data/twm.err" & wm=$!
sleep 1
kill -0 "$wm" 2>/dev/null || { echo "the window manager did not start: $(grep -v warning "$data/twm.err" | head -3)" >&2; exit 1; }
if [ "$room" = 1 ]; then
  dotnet run -c Release --project tools/Pawbloom.SaveSeed -- --data-dir "$data/save" --day 30 >"$data/seed.log" 2>&1 \
    || { echo "the save for --room could not be written:" >&2; tail -5 "$data/seed.log" >&2; exit 1; }
fi
# The puppy's choices come from a fixed seed, so that two runs (two builds) see much the same day.
start_game() {
  : >"$data/out.log"
  dotnet "$dll" --data-dir "$data/save" --lang ja --seed 7 "$@" >"$data/out.log" 2>&1 & game=$!
  local ready='The first frame is on screen.'
  [ "${1:-}" = --desktop ] && ready='The puppy is on the desktop.'
  for _ in $(seq 120); do
    grep -q "$ready" "$data/out.log" 2>/dev/null && break
    kill -0 "$game" 2>/dev/null || break
    sleep 0.5
  done
  grep -q "$ready" "$data/out.log" || { echo "the game did not show its first frame:" >&2; tail -20 "$data/out.log" >&2; exit 1; }
  win=$(xdotool search --name '^Pawbloom$' | head -1 || true)
  [ -n "$win" ] || { echo "the game's window was not found" >&2; exit 1; }
}
start_game
# The drawn frames, counted in the X server: each frame Mesa's software renderer puts on the window is one
# (Shm)PutImage request from the game. The counter writes "seconds total" once a second.
if [ "$count_frames" = 1 ]; then
  cat > "$data/frames.py" <<'EOF'
import sys, time, threading
from Xlib import display
from Xlib.ext import record
win, out = int(sys.argv[1]), sys.argv[2]
ctl, rec = display.Display(), display.Display()
shm = ctl.query_extension('MIT-SHM')
shm_major = shm.major_opcode if shm else -1
ext = (shm_major, shm_major, 3, 3) if shm else (0, 0, 0, 0)
ctx = ctl.record_create_context(0, [win], [{
    'core_requests': (72, 72), 'core_replies': (0, 0), 'ext_requests': ext, 'ext_replies': (0, 0, 0, 0),
    'delivered_events': (0, 0), 'device_events': (0, 0), 'errors': (0, 0),
    'client_started': False, 'client_died': False}])
ctl.sync()
total = 0
def tick():
    with open(out, 'a') as f:
        while True:
            f.write(f"{time.time():.3f} {total}\n"); f.flush()
            time.sleep(1)
threading.Thread(target=tick, daemon=True).start()
def seen(r):
    global total
    if r.category != record.FromClient: return
    d, i = r.data, 0
    while i + 4 <= len(d):
        words = int.from_bytes(d[i + 2:i + 4], 'little') or int.from_bytes(d[i + 4:i + 8], 'little')
        if d[i] == 72 or (d[i] == shm_major and d[i + 1] == 3): total += 1
        i += max(words * 4, 4)
rec.record_enable_context(ctx, seen)
EOF
fi
start_counter() {
  [ "$count_frames" = 1 ] || return 0
  : >"$data/frames.txt"
  /usr/bin/python3 "$data/frames.py" "$win" "$data/frames.txt" 2>"$data/frames.err" & counter=$!
}
start_counter
frames_now() { [ -s "$data/frames.txt" ] && tail -1 "$data/frames.txt" || echo "0 0"; }

hz=$(getconf CLK_TCK)
ticks() { awk '{ print $14 + $15 }' "/proc/$game/stat"; }
rss_kb() { awk '/^VmRSS:/ { print $2 }' "/proc/$game/status"; }
# Resident memory of Mesa's software renderer: its LLVM, gallium and DRI driver libraries.
mesa_kb() {
  awk '/^[0-9a-f]+-[0-9a-f]+ / { mesa = ($6 ~ /libLLVM|libgallium|_dri\.so|swrast/) }
       mesa && /^Rss:/ { kb += $2 }
       END { print kb + 0 }' "/proc/$game/smaps"
}
# Running, and not a zombie waiting to be reaped (kill -0 succeeds on one).
alive() { kill -0 "$game" 2>/dev/null && [ "$(awk '{ print $3 }' "/proc/$game/stat" 2>/dev/null)" != Z ]; }
# CPU ticks of each thread, summed by kind: the game's main thread, Mesa's rasterizer threads, and the rest.
thread_ticks() {
  for t in /proc/$game/task/*; do
    [ "${t##*/}" = "$game" ] && k=main || case "$(cat "$t/comm" 2>/dev/null)" in llvmpipe-*) k=llvmpipe ;; *) k=other ;; esac
    awk -v k="$k" '{ print k, $14 + $15 }' "$t/stat" 2>/dev/null
  done | awk '{ s[$1] += $2 } END { printf "%d %d %d\n", s["main"], s["llvmpipe"], s["other"] }'
}
mb() { awk -v k="$1" 'BEGIN { printf "%.1f", k / 1024 }'; }
viewable() { xwininfo -id "$win" 2>/dev/null | grep -q 'Map State: IsViewable'; }

died=0
rows=()
run_phase() {
  local name=$1 focus=$2 t0 a b t1 r0 r1 peak r m f0 f1 cpu fps
  sleep 3 # the game sees the change before the measuring starts
  alive || { died=1; return; }
  t0=$(date +%s.%N); a=$(ticks); r0=$(rss_kb); peak=$r0; f0=$(frames_now); th0=$(thread_ticks)
  local end=$(( $(date +%s) + phase_s ))
  local left
  while left=$(( end - $(date +%s) )); [ "$left" -gt 0 ]; do
    sleep $(( left < 5 ? left : 5 ))
    alive || { died=1; echo "the game died during the $name phase" >&2; tail -20 "$data/out.log" >&2; return; }
    r=$(rss_kb); [ "$r" -gt "$peak" ] && peak=$r
  done
  b=$(ticks); th1=$(thread_ticks); t1=$(date +%s.%N); r1=$(rss_kb); [ "$r1" -gt "$peak" ] && peak=$r1; m=$(mesa_kb); f1=$(frames_now)
  cpu=$(awk -v d=$((b - a)) -v hz="$hz" -v t0="$t0" -v t1="$t1" 'BEGIN { printf "%.1f", 100 * d / hz / (t1 - t0) }')
  if [ "$count_frames" = 1 ] && [ "${f1#* }" != 0 ]; then
    fps=$(awk -v a="$f0" -v b="$f1" 'BEGIN { split(a, x, " "); split(b, y, " "); printf "%.1f", (y[2] - x[2]) / (y[1] - x[1]) }')
  else
    fps=-
  fi
  threads=$(awk -v a="$th0" -v b="$th1" -v hz="$hz" -v t0="$t0" -v t1="$t1" 'BEGIN { split(a, x, " "); split(b, y, " "); d = hz * (t1 - t0)
    printf "main thread %.1f %%, Mesa rasterizer threads %.1f %%, other threads %.1f %%", 100 * (y[1] - x[1]) / d, 100 * (y[2] - x[2]) / d, 100 * (y[3] - x[3]) / d }')
  [ "$focus" = - ] || [ "$(xdotool getwindowfocus)" = "$focus" ] || echo "warning: the focus moved during the $name phase" >&2
  echo "$name: CPU $cpu % of one core; RSS start $(mb "$r0") MB, end $(mb "$r1") MB, peak $(mb "$peak") MB" \
       "(5 s samples); Mesa's software renderer $(mb "$m") MB of it; drawn frames $fps a second; $threads"
  rows+=("$(printf '%-10s %8s %10s %10s %10s %9s %8s' "$name" "$cpu" "$(mb "$r0")" "$(mb "$r1")" "$(mb "$peak")" "$(mb "$m")" "$fps")")
}

echo "game: $dll (pid $game, window $win, display $DISPLAY); phases of $minutes min ($phase_s s)"

# Focused. twm does not take _NET_ACTIVE_WINDOW, so focus is also set directly.
xdotool windowactivate "$win" 2>/dev/null || true
xdotool windowraise "$win" windowfocus "$win"
eval "$(xdotool getwindowgeometry --shell "$win")"
xdotool mousemove $((X + WIDTH / 2)) $((Y + HEIGHT / 2))
[ "$(xdotool getwindowfocus)" = "$win" ] || { echo "the game's window could not be focused" >&2; exit 1; }
run_phase focused "$win"

# Unfocused: a small window in the top left corner takes the focus; the game's (centred) stays visible.
if [ "$died" = 0 ]; then
  xmessage -geometry 220x60+0+0 "another program" >/dev/null 2>&1 & other=$!
  owin=
  for _ in $(seq 50); do owin=$(xdotool search --onlyvisible --class "^Xmessage$" 2>/dev/null | tail -1 || true); [ -n "$owin" ] && break; sleep 0.1; done
  [ -n "$owin" ] || { echo "the second window did not appear" >&2; exit 1; }
  sleep 0.5
  xdotool mousemove 100 30 windowfocus "$owin"
  [ "$(xdotool getwindowfocus)" != "$win" ] || { echo "the focus could not be taken from the game" >&2; exit 1; }
  viewable || { echo "the game's window is not visible behind the second one" >&2; exit 1; }
  run_phase unfocused "$owin"
fi

if [ "$died" = 0 ]; then
  xdotool windowminimize "$win"
  # The game's own word that it went to the background.
  for _ in $(seq 100); do grep -q 'Window minimised' "$data/out.log" && break; sleep 0.1; done
  if ! grep -q 'Window minimised' "$data/out.log"; then
    viewable && { echo "the game's window could not be minimised" >&2; exit 1; }
    echo "warning: the window is unmapped but the game has not logged that it is minimised" >&2
  fi
  run_phase minimised -
fi

# Back on screen, the game must draw again (some set-ups stop its loop outright while it is minimised).
if [ "$died" = 0 ] && alive; then
  before=$(frames_now)
  xdotool windowmap "$win"; sleep 0.5
  xdotool windowraise "$win" windowfocus "$win" 2>/dev/null || true
  sleep 4
  after=$(frames_now)
  if [ "$count_frames" = 1 ]; then
    echo "restored: $(( ${after#* } - ${before#* } )) frames drawn in the 4.5 s after restoring"
    [ "${after#* }" != "${before#* }" ] || { echo "the game drew nothing after it was restored" >&2; died=1; }
  fi
fi

echo
printf '%-10s %8s %10s %10s %10s %9s %8s\n' phase "CPU %" "RSS start" "RSS end" "RSS peak" "Mesa MB" "frames/s"
printf '%s\n' "${rows[@]}"
# The game is closed first, so that its last lines (how often it drew its layers) are in the log too.
if alive; then
  kill "$game" 2>/dev/null || true
  for _ in $(seq 40); do alive || break; sleep 0.25; done
  alive && { echo "the game did not close within 10 s of being asked" >&2; died=1; }
fi
grep -h -E "minimised|restored|background|focus|Layers:" "$data/out.log" "$data/save/pawbloom.log" 2>/dev/null | sort -u | sed 's/^/log: /' || true

# The same puppy on the desktop, the figure's own window, against the focused room above.
if [ "$desktop" = 1 ] && [ "$died" = 0 ]; then
  kill "$counter" 2>/dev/null || true
  start_game --desktop
  start_counter
  run_phase desktop -
  echo
  printf '%-10s %8s %10s %10s %10s %9s %8s\n' phase "CPU %" "RSS start" "RSS end" "RSS peak" "Mesa MB" "frames/s"
  printf '%s\n' "${rows[0]}" "${rows[-1]}"
  awk -v a="${rows[0]}" -v b="${rows[-1]}" 'BEGIN { split(a, x, " "); split(b, y, " "); if (x[2] > 0) printf "desktop against the focused room: CPU %.3f, RSS at the end %.3f\n", y[2] / x[2], y[4] / x[4] }'
  if alive; then
    kill "$game" 2>/dev/null || true
    for _ in $(seq 40); do alive || break; sleep 0.25; done
  fi
  grep -h -E "Desktop figure:|desktop" "$data/out.log" "$data/save/pawbloom.log" 2>/dev/null | sort -u | sed 's/^/log: /' || true
fi
if [ "$died" = 1 ]; then
  echo "the game died" >&2
  exit 1
fi
