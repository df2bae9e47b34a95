#!/usr/bin/env bash
# Runs every test on a fresh machine: installs what the tests need, builds with warnings as errors, tests.
set -euo pipefail
cd "$(dirname "$0")"

# The desktop smoke test opens a real window under a virtual X server with Mesa's software OpenGL,
# and clicks in it with xdotool; the install test checks the menu entry with desktop-file-validate; the reminder
# tests start a private session bus with dbus-daemon. The desktop figure's X11 tests cut windows with the SHAPE
# extension (libxext6), ask about many windows at once through XCB (libx11-xcb1) and run xcompmgr as the
# compositor; x11-utils brings xprop, xwininfo and xev (the other program under the puppy in the figure's window
# test), imagemagick's import the desktop as a screenshot tool sees it.
packages=(xvfb xauth xdotool desktop-file-utils dbus-daemon libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libx11-xcb1 xcompmgr x11-utils imagemagick)
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if ((${#missing[@]})); then
  if [ "$(id -u)" = 0 ]; then
    echo "Installing: ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "Missing packages: ${missing[*]} (install them with: sudo apt-get install ${missing[*]})" >&2
    exit 1
  fi
fi

dotnet build Pawbloom.sln -c Release -nologo -v quiet
rm -rf TestResults
status=0
dotnet test tests/Pawbloom.Tests -c Release --no-build -nologo \
  --logger "trx;LogFileName=results.trx" --logger "console;verbosity=normal" --results-directory TestResults || status=$?

trx=TestResults/results.trx
if [ -f "$trx" ]; then
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  passed=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  failed=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  echo "${passed:-0} passed, ${failed:-0} failed"
fi
exit $status
