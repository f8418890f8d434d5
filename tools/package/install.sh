#!/bin/sh
# Puts Brasshelm into your desktop's menu, from the folder this script is in: a menu entry in
# $XDG_DATA_HOME/applications (~/.local/share/applications by default) and the game's icon at
# 64, 128 and 256 px in $XDG_DATA_HOME/icons/hicolor. Nothing is copied elsewhere and no
# administrator rights are needed. The game stays in this folder: after moving it, run this again.
#
#   ./install.sh               install (again: the earlier install is removed first)
#   ./install.sh --uninstall   remove exactly what the install put there (your progress stays)
#
# The menu entry lists every file and folder the install made, and the uninstall removes those
# and nothing else.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd -P)
case "$here" in *'
'*) echo "install.sh: the game's folder has a line break in its name; move it elsewhere first" >&2; exit 1 ;; esac

if [ -n "${XDG_DATA_HOME:-}" ] && [ "${XDG_DATA_HOME#/}" != "$XDG_DATA_HOME" ]; then
  data=$XDG_DATA_HOME
elif [ -n "${HOME:-}" ] && [ "${HOME#/}" != "$HOME" ]; then
  data=$HOME/.local/share
else
  echo "install.sh: neither XDG_DATA_HOME nor HOME is an absolute path; nowhere to install" >&2
  exit 1
fi
entry=$data/applications/brasshelm.desktop
mark='# brasshelm-install:'

# removes the files the entry lists, the entry, then the folders it lists (deepest first, each only
# when nothing else is in it): exactly what the install made
remove() {
  [ -f "$entry" ] || { echo "Brasshelm is not installed in $data"; return 0; }
  manifest=$(grep "^$mark " "$entry" || true)
  printf '%s\n' "$manifest" | sed -n "s|^$mark file ||p" | while IFS= read -r f; do
    case "$f" in "$data"/*) rm -f -- "$f" ;; esac
  done
  rm -f -- "$entry"
  printf '%s\n' "$manifest" | sed -n "s|^$mark dir ||p" | sort -r | while IFS= read -r d; do
    case "$d" in "$data"/*) rmdir -- "$d" 2>/dev/null || true ;; esac
  done
  echo "Brasshelm's menu entry and icons are removed from $data"
}

made=''
# makes a folder and each missing parent under $data, noting the ones it made
make_dir() {
  d=$1 missing=''
  while [ ! -d "$d" ] && [ "$d" != "$data" ] && [ "$d" != / ]; do
    missing="$d
$missing"
    d=$(dirname -- "$d")
  done
  mkdir -p -- "$1"
  made="$made$missing"
}

# An Exec value: the path quoted as the desktop entry rules ask (backslash before " ` $ \ inside
# the quotes, % doubled), then every backslash doubled once more for the value's own escapes.
exec_value() {
  printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g' -e 's/^/"/' -e 's/$/"/'
}

case "${1:-}" in
  --uninstall) remove; exit 0 ;;
  '') ;;
  *) echo "usage: ./install.sh [--uninstall]" >&2; exit 2 ;;
esac

[ -x "$here/brasshelm" ] || { echo "install.sh: no brasshelm program beside this script" >&2; exit 1; }
[ ! -f "$entry" ] || remove > /dev/null

files=''
for size in 64 128 256; do
  dir=$data/icons/hicolor/${size}x$size/apps
  make_dir "$dir"
  cp -- "$here/icons/brasshelm-$size.png" "$dir/brasshelm.png"
  files="$files$dir/brasshelm.png
"
done
make_dir "$data/applications"
{
  grep -v '^Exec=' "$here/brasshelm.desktop"
  printf 'Exec=%s\n' "$(exec_value "$here/brasshelm")"
  printf 'TryExec=%s\n' "$(printf '%s' "$here/brasshelm" | sed 's/\\/\\\\/g')"
  printf '%s' "$files" | while IFS= read -r f; do [ -z "$f" ] || printf '%s file %s\n' "$mark" "$f"; done
  printf '%s' "$made" | while IFS= read -r d; do [ -z "$d" ] || printf '%s dir %s\n' "$mark" "$d"; done
} > "$entry.new"
mv -- "$entry.new" "$entry"
echo "Brasshelm is in your menu (entry $entry); the game runs from $here"
echo "./install.sh --uninstall removes it again; your progress stays in the data folder"
