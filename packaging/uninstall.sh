#!/bin/sh
# Removes what install.sh put in place, by its list of installed files and folders. The game's saves
# and log in $XDG_DATA_HOME/lumaze stay unless --purge is given.
set -eu

[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
purge=no
for arg in "$@"; do
  case $arg in
    --purge) purge=yes ;;
    *) echo "usage: uninstall.sh [--purge]" >&2; exit 2 ;;
  esac
done
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case $data_home in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib_dir=$HOME/.local/lib/lumaze
manifest=$lib_dir/installed.txt
[ -f "$manifest" ] || { echo "uninstall.sh: Lumaze is not installed in $lib_dir" >&2; exit 1; }

list=$(mktemp)
trap 'rm -f "$list"' EXIT
cp -- "$manifest" "$list"

# Only paths inside this user's home are touched, whatever the list says.
inside_home() {
  case $1 in "$HOME"/*) case $1 in */../*|*/..) return 1 ;; esac; return 0 ;; *) return 1 ;; esac
}

while IFS= read -r entry; do
  path=${entry#file }
  [ "$entry" != "$path" ] || continue
  inside_home "$path" || continue
  if [ -L "$path" ] || [ -f "$path" ]; then rm -f -- "$path"; fi
done <"$list"
# The saves and log only when asked, before the folders, so theirs can go too.
if [ "$purge" = yes ]; then
  rm -rf -- "$data_home/lumaze" "${XDG_CACHE_HOME:-$HOME/.cache}/lumaze"
fi
# Folders last, deepest first, and only when empty: anything the user put there stays.
grep '^dir ' "$list" | sed 's/^dir //' | awk '{ print length($0) " " $0 }' | sort -rn | cut -d' ' -f2- |
  while IFS= read -r dir; do
    inside_home "$dir" || continue
    rmdir -- "$dir" 2>/dev/null || true
  done

echo "Lumaze is removed."
