#!/usr/bin/env bash
# Installs Pawbloom for this user, or upgrades an earlier install in place. No root needed: everything goes under
# $HOME following the XDG folders. The save (the data folder "pawbloom") is never touched.
#   program        ${XDG_DATA_HOME:-~/.local/share}/pawbloom-app/
#   launcher       ~/.local/bin/pawbloom
#   menu entry     ${XDG_DATA_HOME:-~/.local/share}/applications/pawbloom.desktop
#   icons          ${XDG_DATA_HOME:-~/.local/share}/icons/hicolor/<N>x<N>/apps/pawbloom.png
# The program folder holds install.json (which launcher later features call) and manifest.txt (what uninstall.sh
# removes).
#
#   ./install.sh                    builds and installs
#   ./install.sh --published DIR    installs a build made earlier by dotnet publish (or an install folder) as is
set -euo pipefail
repo="$(cd "$(dirname "$0")" && pwd)"

fail() {
  echo "install.sh: $*" >&2
  exit 1
}

published=""
while (($#)); do
  case "$1" in
    --published)
      [ $# -ge 2 ] || fail "--published needs a folder."
      published="$(cd "$2" 2>/dev/null && pwd)" || fail "no folder $2 to install from."
      shift 2
      ;;
    -h | --help)
      echo "Usage: ./install.sh [--published DIR]"
      exit 0
      ;;
    *) fail "unknown option \"$1\". Use: ./install.sh [--published DIR]" ;;
  esac
done
[ -n "$published" ] || command -v dotnet >/dev/null 2>&1 ||
  fail "the .NET SDK (dotnet) is needed to build Pawbloom; nothing was changed."

[ -n "${HOME:-}" ] || fail "HOME is not set; it is needed to know where to install."
data_home="${XDG_DATA_HOME:-}"
# XDG ignores relative values.
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
bin_dir="$HOME/.local/bin"
app="$data_home/pawbloom-app"
staging="$data_home/.pawbloom-app.new"
old="$data_home/.pawbloom-app.old"
launcher="$bin_dir/pawbloom"
entry="$data_home/applications/pawbloom.desktop"
icon_theme="$data_home/icons/hicolor"
sizes=(16 24 32 48 64 128 256 512)
binary=Pawbloom.Desktop
# The folders a run made, written down as it makes them, so that a run killed before its manifest exists leaves
# them to the next run (or to uninstall.sh) to remove.
dirs_record="$data_home/.pawbloom-app.dirs"

# A menu entry cannot hold a control character in Exec, and the manifest holds one path a line.
has_control() {
  local LC_ALL=C
  [[ $1 == *[$'\001'-$'\037'$'\177']* || $1 == *$'\xc2'[$'\x80'-$'\x9f']* ]]
}
is_utf8() { printf '%s' "$1" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; }
if has_control "$launcher"; then
  fail "the launcher path ${launcher@Q} holds a control character (a line break or a tab), which a menu entry cannot hold; nothing was changed."
fi
is_utf8 "$launcher" || fail "the launcher path ${launcher@Q} is not valid UTF-8, which a menu entry must be; nothing was changed."
if has_control "$data_home"; then
  fail "the folder ${data_home@Q} holds a control character (a line break or a tab) in its name; nothing was changed."
fi

# A run that stopped half-way left these behind. Without a program folder the one aside is the last good install.
if [ -d "$old" ]; then
  if [ -d "$app" ]; then
    rm -rf "$old"
  else
    mv "$old" "$app"
    echo "Put back the earlier install that an interrupted run had moved aside."
  fi
fi
rm -rf "$staging" "$staging.log" "$launcher.pawbloom-new" "$entry.pawbloom-new"
for n in "${sizes[@]}"; do rm -rf "$icon_theme/${n}x${n}/apps/pawbloom.png.pawbloom-new"; done

# Folders this run creates (and those a killed run made), so a failure removes them again and uninstall knows they
# are its own.
created_dirs=()
if [ -f "$dirs_record" ]; then
  while IFS= read -r d; do [ -n "$d" ] && created_dirs+=("$d"); done <"$dirs_record"
fi
pending=()
placed=()
swapped=0
committed=0
make_dir() {
  local d="$1" missing=()
  while [ ! -d "$d" ]; do
    missing+=("$d")
    d="$(dirname "$d")"
  done
  mkdir -p "$1" 2>/dev/null || return 1
  local i
  for ((i = ${#missing[@]} - 1; i >= 0; i--)); do
    created_dirs+=("${missing[i]}")
    # An unwritable data folder fails below, with its own message.
    printf '%s\n' "${missing[i]}" 2>/dev/null >>"$dirs_record" || true
  done
}

on_exit() {
  local status=$?
  if [ "$committed" = 1 ]; then return; fi
  rm -rf "$staging" "$staging.log"
  local p
  for p in "${pending[@]}"; do rm -f "$p.pawbloom-new"; done
  # Files that were not there before this run go again; the ones it replaced point at the same paths as before.
  for p in "${placed[@]}"; do rm -f "$p"; done
  if [ "$swapped" = 1 ]; then
    rm -rf "$app"
    [ -d "$old" ] && mv "$old" "$app"
  fi
  rm -f "$dirs_record"
  local i
  for ((i = ${#created_dirs[@]} - 1; i >= 0; i--)); do rmdir "${created_dirs[i]}" 2>/dev/null || true; done
  if [ "$status" != 0 ]; then
    if [ -d "$app" ]; then
      echo "install.sh: nothing was changed; the earlier install in $app is as it was." >&2
    else
      echo "install.sh: nothing was installed." >&2
    fi
  fi
}
trap on_exit EXIT

# Every folder is made and checked before the long build, so an unwritable place fails at once.
for d in "$data_home" "$bin_dir" "$(dirname "$entry")"; do
  make_dir "$d" || fail "cannot create the folder $d (is it writable?)."
done
for n in "${sizes[@]}"; do
  make_dir "$icon_theme/${n}x${n}/apps" || fail "cannot create the folder $icon_theme/${n}x${n}/apps (is it writable?)."
done
mkdir "$staging" 2>/dev/null || fail "cannot write in $data_home, so Pawbloom cannot be installed there."
for d in "$bin_dir" "$(dirname "$entry")" "$icon_theme/16x16/apps"; do
  [ -w "$d" ] || fail "the folder $d is not writable."
done

if [ -n "$published" ]; then
  echo "Installing the build in $published..."
  cp -a "$published/." "$staging/" || fail "cannot copy $published into $staging."
  # An install folder carries its own record and manifest; this install writes new ones.
  rm -f "$staging/install.json" "$staging/manifest.txt"
else
  echo "Building Pawbloom (a self-contained Release build for linux-x64)..."
  # The build's own intermediate folders, apart from the development build's.
  if ! dotnet publish "$repo/src/Pawbloom.Desktop" -c Release -r linux-x64 --self-contained true -nologo -v quiet \
    --artifacts-path "$repo/artifacts/install" -o "$staging" >"$staging.log" 2>&1; then
    cat "$staging.log" >&2
    rm -f "$staging.log"
    fail "the build failed (see above)."
  fi
  rm -f "$staging.log"
fi
[ -x "$staging/$binary" ] || fail "the build did not produce $binary."
[ -d "$staging/assets" ] || fail "the build did not copy the assets folder beside the program."
for n in "${sizes[@]}"; do
  [ -f "$staging/assets/icons/pawbloom-$n.png" ] || fail "the icon assets/icons/pawbloom-$n.png is missing."
done

json_string() {
  local s="$1"
  s="${s//\\/\\\\}"
  s="${s//\"/\\\"}"
  printf '"%s"' "$s"
}
version="$(git -C "$repo" describe --always --tags --dirty 2>/dev/null || date -u +%Y%m%d)"
installed="$(date -u +%Y-%m-%dT%H:%M:%SZ)"
printf '{\n  "launcher": %s,\n  "version": %s,\n  "installed": %s\n}\n' \
  "$(json_string "$launcher")" "$(json_string "$version")" "$(json_string "$installed")" >"$staging/install.json" ||
  fail "cannot write the install record."

# The files outside the program folder are written beside their place first and renamed in at the end.
# The launcher last: until it is in place, nothing starts the new install.
pending=("$entry")
for n in "${sizes[@]}"; do pending+=("$icon_theme/${n}x${n}/apps/pawbloom.png"); done
pending+=("$launcher")

quoted_app="'${app//\'/\'\\\'\'}/$binary'"
printf '#!/bin/sh\n# Starts the installed Pawbloom; options go to the game.\nexec %s "$@"\n' "$quoted_app" >"$launcher.pawbloom-new" &&
  chmod 755 "$launcher.pawbloom-new" || fail "cannot write the launcher $launcher."

# Exec takes the launcher quoted, with the characters a quoted desktop-entry argument must escape.
# A literal % is doubled, or it would read as a field code.
exec_path="$launcher"
exec_path="${exec_path//\\/\\\\\\\\}"
for c in '"' '`' '$'; do exec_path="${exec_path//"$c"/\\\\$c}"; done
exec_path="${exec_path//'%'/'%%'}"
cat >"$entry.pawbloom-new" <<EOF || fail "cannot write the menu entry $entry."
[Desktop Entry]
Type=Application
Name=Pawbloom
Name[ja]=ぽーぶるーむ
GenericName=Puppy raising
GenericName[ja]=こいぬの育成
Comment=Raise a puppy on your desktop, day by day
Comment[ja]=デスクトップでこいぬを毎日育てよう
Exec="$exec_path"
Icon=pawbloom
Terminal=false
Categories=Game;Simulation;
Keywords=puppy;dog;pet;
Keywords[ja]=こいぬ;いぬ;ペット;
StartupWMClass=Pawbloom
StartupNotify=true
EOF
for n in "${sizes[@]}"; do
  cp "$staging/assets/icons/pawbloom-$n.png" "$icon_theme/${n}x${n}/apps/pawbloom.png.pawbloom-new" ||
    fail "cannot write the icon in $icon_theme/${n}x${n}/apps."
done

if command -v desktop-file-validate >/dev/null 2>&1; then
  cp "$entry.pawbloom-new" "$staging/pawbloom.desktop"
  desktop-file-validate "$staging/pawbloom.desktop" || fail "the menu entry did not pass desktop-file-validate."
  rm -f "$staging/pawbloom.desktop"
else
  echo "desktop-file-validate is not installed: the menu entry was not checked."
fi

# The menu's cache in a folder this install made is this install's to remove too.
mime_cache="$(dirname "$entry")/mimeinfo.cache"
own_mime_cache=0
[ -e "$mime_cache" ] || own_mime_cache=1
if [ -f "$app/manifest.txt" ] && grep -qxF "file $mime_cache" "$app/manifest.txt"; then own_mime_cache=1; fi

# What uninstall.sh removes: every file, then the folders this install made (those of an earlier install too).
{
  # The build's own names are plain; the folder's may hold any character, so no sed sees it.
  (cd "$staging" && find . -mindepth 1 -type f) | while IFS= read -r f; do printf 'file %s\n' "$app${f#.}"; done
  echo "file $app/manifest.txt"
  for p in "${pending[@]}"; do echo "file $p"; done
  [ "$own_mime_cache" = 0 ] || echo "file $mime_cache"
  (cd "$staging" && find . -mindepth 1 -type d | sort -r) | while IFS= read -r f; do printf 'dir %s\n' "$app${f#.}"; done
  echo "dir $app"
  if [ -f "$app/manifest.txt" ]; then
    grep '^dir ' "$app/manifest.txt" | grep -v -F "dir $app" || true
  fi
  for ((i = ${#created_dirs[@]} - 1; i >= 0; i--)); do echo "dir ${created_dirs[i]}"; done
} | awk '!seen[$0]++' >"$staging/manifest.txt" || fail "cannot write the install manifest."

# The swap: the old install aside, the new one in, then the outside files renamed over theirs.
if [ -d "$app" ]; then
  mv "$app" "$old" || fail "cannot move the earlier install aside."
fi
swapped=1
mv "$staging" "$app" || fail "cannot move the new install into $app."
for p in "${pending[@]}"; do
  [ -e "$p" ] || placed+=("$p")
  mv -fT "$p.pawbloom-new" "$p" || fail "cannot put $p in place."
done
committed=1
rm -rf "$old"
rm -f "$dirs_record"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$icon_theme/index.theme" ] &&
  gtk-update-icon-cache -q -t "$icon_theme" || true

echo "Pawbloom $version is installed in $app."
echo "Start it from the menu or with: $launcher"
case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "($bin_dir is not on your PATH; add it to start Pawbloom by name.)" ;; esac
