#!/bin/sh
# Installs TubeSort for this user, from the folder this script is in:
#   the game          ~/.local/share/tubesort-game/
#   its menu entry    ~/.local/share/applications/tubesort.desktop
#   its icons         ~/.local/share/icons/hicolor/NxN/apps/tubesort.png
# ($XDG_DATA_HOME instead of ~/.local/share when it is set.)
#
#   ./install.sh               install (an earlier install is replaced)
#   ./install.sh --uninstall   remove exactly what the install wrote
#
# Your progress is not touched: it is kept in ~/.local/share/tubesort, apart from the game.
set -eu

data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
game=$data/tubesort-game
entry=$data/applications/tubesort.desktop
icons=$data/icons/hicolor
# every file and folder the install made, one a line ("f PATH" or "d PATH"), for --uninstall
manifest=$game/.installed-files

say() { printf 'install.sh: %s\n' "$*"; }
fail() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }

# remove LIST: the files named in it, then the folders it made (deepest first) when they are empty
remove() {
  while IFS= read -r line; do
    path=${line#? }
    case $path in "$data"/*) ;; *) continue ;; esac  # never anything outside the install's folders
    case $line in "f "*) rm -f -- "$path" ;; esac
  done <"$1"
  sed -n 's/^d //p' "$1" | sort -r | while IFS= read -r dir; do
    # the install's folders, and the ones above them it had to make (~/.local/share on a new account)
    case $dir/ in "$data"/*) ;; *) case $data/ in "$dir"/*) ;; *) continue ;; esac ;; esac
    rmdir -- "$dir" 2>/dev/null || true
  done
}

uninstall() {
  [ -f "$manifest" ] || { say "TubeSort is not installed in $game: nothing to remove"; return 1; }
  list=$(mktemp)
  cp -- "$manifest" "$list"
  rm -f -- "$manifest"
  remove "$list"
  count=$(grep -c '^f ' "$list" || true)
  rm -f -- "$list"
  rmdir -- "$game" 2>/dev/null || true
  say "removed TubeSort: $count files (your progress in $data/tubesort is kept)"
}

if [ "${1:-}" = "--uninstall" ] && [ $# -eq 1 ]; then
  uninstall
  exit
fi
[ $# -eq 0 ] || fail "usage: ./install.sh [--uninstall]"

here=$(cd -- "$(dirname -- "$0")" && pwd -P)
[ -x "$here/TubeSort" ] && [ -f "$here/tubesort.desktop" ] && [ -d "$here/icons/hicolor" ] \
  || fail "run the install.sh of an unpacked TubeSort archive (no game next to $0)"
[ "$here" != "$(cd -- "$game" 2>/dev/null && pwd -P)" ] || fail "this copy is the installed one; to remove it: $0 --uninstall"
case $data in *'
'*) fail "the folder $data has a line break in its name; set XDG_DATA_HOME to another folder" ;; esac

[ ! -f "$manifest" ] || uninstall >/dev/null

list=$(mktemp)
# on any failure, take back what was written so far
trap 'status=$?; if [ $status -ne 0 ]; then remove "$list"; say "nothing was installed"; fi; rm -f -- "$list"' EXIT

# makedir DIR: makes DIR and its missing parents, noting each one made
makedir() {
  [ -d "$1" ] && return
  makedir "$(dirname -- "$1")"
  mkdir -- "$1"
  printf 'd %s\n' "$1" >>"$list"
}
# put SOURCE TARGET: copies a file, keeping its mode, and notes it
put() {
  makedir "$(dirname -- "$2")"
  cp -- "$1" "$2"
  printf 'f %s\n' "$2" >>"$list"
}

# the game: every file of the unpacked folder
(cd -- "$here" && find . -type f) | sed 's|^\./||' | while IFS= read -r f; do
  put "$here/$f" "$game/$f"
done

# the menu entry starts the installed game: its path quoted and escaped as desktop entries require
exec_path=$(printf '%s' "$game/TubeSort" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
makedir "$(dirname -- "$entry")"
sed "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed 's/[|&\\]/\\&/g')\"|" "$here/tubesort.desktop" >"$entry"
printf 'f %s\n' "$entry" >>"$list"

for png in "$here"/icons/hicolor/*/apps/tubesort.png; do
  size=$(basename -- "$(dirname -- "$(dirname -- "$png")")")
  put "$png" "$icons/$size/apps/tubesort.png"
done

cp -- "$list" "$manifest"
say "installed TubeSort in $game"
say "menu entry: $entry"
say "to remove it: $game/install.sh --uninstall"
