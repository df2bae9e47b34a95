#!/usr/bin/env bash
# Removes what install.sh installed, exactly the files its manifest lists and the folders it made, and the game's
# start-at-login entry, and whatever an install that was killed half-way left. The save stays unless --purge is given.
set -euo pipefail

fail() {
  echo "uninstall.sh: $*" >&2
  exit 1
}

purge=0
for a in "$@"; do
  case "$a" in
    --purge) purge=1 ;;
    -h | --help)
      echo "Usage: ./uninstall.sh [--purge]   (--purge also deletes the save: the puppy and its pictures' record)"
      exit 0
      ;;
    *) fail "unknown option \"$a\". Use: ./uninstall.sh [--purge]" ;;
  esac
done

[ -n "${HOME:-}" ] || fail "HOME is not set; it is needed to know what to remove."
data_home="${XDG_DATA_HOME:-}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
config_home="${XDG_CONFIG_HOME:-}"
case "$config_home" in /*) ;; *) config_home="$HOME/.config" ;; esac
app="$data_home/pawbloom-app"
# What an install that was stopped half-way can leave, named as install.sh names them.
staging="$data_home/.pawbloom-app.new"
old="$data_home/.pawbloom-app.old"
dirs_record="$data_home/.pawbloom-app.dirs"
launcher="$HOME/.local/bin/pawbloom"
entry="$data_home/applications/pawbloom.desktop"
icon_theme="$data_home/icons/hicolor"
sizes=(16 24 32 48 64 128 256 512)
# Where the game keeps the save, found the way the game finds it.
data_dir="${PAWBLOOM_DATA_DIR:-$data_home/pawbloom}"

# The install's manifest, and that of the one an interrupted upgrade moved aside: killed between the two moves,
# that one is the last good install and its launcher, menu entry and icons are still in place.
entries=""
found=0
for m in "$app/manifest.txt" "$old/manifest.txt"; do
  if [ -f "$m" ]; then
    entries+="$(cat "$m")"$'\n'
    found=1
  fi
done
[ -f "$app/manifest.txt" ] || [ ! -f "$old/manifest.txt" ] ||
  echo "Found the install that an interrupted run had moved aside to $old; removing it."
# Folders made by a run that did not finish.
if [ -f "$dirs_record" ]; then
  while IFS= read -r d; do [ -n "$d" ] && entries+="dir $d"$'\n'; done <"$dirs_record"
fi

remove_dirs() {
  # Deepest first; one that holds something else stays.
  { grep '^dir ' <<<"$entries" || true; } | sed 's/^dir //' | awk '!seen[$0]++ { print length($0) "\t" $0 }' | sort -rn |
    cut -f2- | while IFS= read -r d; do
    [ -d "$d" ] && rmdir "$d" 2>/dev/null || true
  done
}

# The manifests go last, so that a run stopped on the way finds them again and finishes the job.
removed=0
while IFS= read -r line; do
  case "$line" in
    "file $app/manifest.txt") ;;
    "file "*)
      f="${line#file }"
      if [ -e "$f" ] || [ -L "$f" ]; then rm -f "$f" && removed=$((removed + 1)); fi
      ;;
  esac
done <<<"$entries"
# Half-written files and the staged build of an install that did not finish.
leftovers=0
for p in "$staging" "$dirs_record" "$launcher.pawbloom-new" "$entry.pawbloom-new"; do [ -e "$p" ] && leftovers=1; done
rm -rf "$staging" "$staging.log" "$launcher.pawbloom-new" "$entry.pawbloom-new"
for n in "${sizes[@]}"; do rm -f "$icon_theme/${n}x${n}/apps/pawbloom.png.pawbloom-new"; done
remove_dirs
# The folders still to go are written down where install.sh keeps those of an unfinished run, before the manifests
# that name them go.
if [ -d "$data_home" ] && grep -q '^dir ' <<<"$entries"; then
  grep '^dir ' <<<"$entries" | sed 's/^dir //' | awk '!seen[$0]++' >"$dirs_record.tmp" &&
    mv -f "$dirs_record.tmp" "$dirs_record"
fi
rm -f "$app/manifest.txt"
rm -rf "$old"
remove_dirs
rm -f "$dirs_record"
remove_dirs
if [ "$found" = 1 ]; then
  if [ -d "$app" ]; then
    echo "Kept $app: it holds files the install did not put there."
  fi
  echo "Removed $removed installed files."
else
  # A program folder left empty by an uninstall that was stopped is removed all the same.
  [ -d "$app" ] && rmdir "$app" 2>/dev/null || true
  if [ "$leftovers" = 1 ]; then
    echo "Removed what an interrupted install had left in $data_home."
  else
    echo "No install found in $app (no manifest.txt there); nothing of the program to remove."
  fi
fi

autostart="$config_home/autostart/pawbloom.desktop"
if [ -f "$autostart" ]; then
  rm -f "$autostart"
  echo "Removed the start-at-login entry $autostart."
fi
# What the game leaves while it writes the entry.
rm -f "$autostart.tmp"

# Refreshed only where the menu's cache was there before the install; one the install made went with it.
command -v update-desktop-database >/dev/null 2>&1 && [ -f "$data_home/applications/mimeinfo.cache" ] &&
  update-desktop-database -q "$data_home/applications" || true

if [ "$purge" = 1 ]; then
  if [ -d "$data_dir" ]; then
    echo "WARNING: --purge deletes the save in $data_dir: the puppy, its growth and its settings are gone for good."
    if [ -t 0 ]; then
      read -r -p "Type yes to delete it: " answer
      [ "$answer" = yes ] || fail "the save was kept in $data_dir."
    fi
    rm -rf "$data_dir"
    echo "Deleted the save folder $data_dir."
  else
    echo "No save folder at $data_dir."
  fi
elif [ -d "$data_dir" ]; then
  echo "The save stays in $data_dir (run ./uninstall.sh --purge to delete it too)."
fi
