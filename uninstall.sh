#!/usr/bin/env bash
# Removes what install.sh installed, exactly the files its manifest lists and the folders it made, and the game's
# start-at-login entry. The save stays unless --purge is given.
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
manifest="$app/manifest.txt"
# Where the game keeps the save, found the way the game finds it.
data_dir="${PAWBLOOM_DATA_DIR:-$data_home/pawbloom}"

removed=0
if [ -f "$manifest" ]; then
  # Read whole first: the manifest lists itself.
  entries="$(cat "$manifest")"
  while IFS= read -r line; do
    case "$line" in
      "file "*)
        f="${line#file }"
        if [ -e "$f" ] || [ -L "$f" ]; then rm -f "$f" && removed=$((removed + 1)); fi
        ;;
    esac
  done <<<"$entries"
  # Folders after their files, deepest first; one that now holds something else stays.
  { grep '^dir ' <<<"$entries" || true; } | sed 's/^dir //' | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f2- |
    while IFS= read -r d; do
      [ -d "$d" ] && rmdir "$d" 2>/dev/null || true
    done
  if [ -d "$app" ]; then
    echo "Kept $app: it holds files the install did not put there."
  fi
  echo "Removed $removed installed files."
else
  echo "No install found in $app (no manifest.txt there); nothing of the program to remove."
fi
rm -rf "$data_home/.pawbloom-app.new" "$data_home/.pawbloom-app.old"

autostart="$config_home/autostart/pawbloom.desktop"
if [ -f "$autostart" ]; then
  rm -f "$autostart"
  echo "Removed the start-at-login entry $autostart."
fi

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
