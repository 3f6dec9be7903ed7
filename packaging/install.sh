#!/bin/sh
# Installs Lumaze for this user, without root: the published folder this script sits in goes to
# ~/.local/lib/lumaze, a launcher to ~/.local/bin/lumaze, the menu entry, the AppStream metainfo and
# the icons under $XDG_DATA_HOME (default ~/.local/share). Every file and folder made is listed in
# ~/.local/lib/lumaze/installed.txt so uninstall.sh removes exactly those.
set -eu

app_id=io.lumaze.Lumaze
here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
[ -x "$here/lumaze" ] || { echo "install.sh: no lumaze executable beside this script (run it from the published folder)" >&2; exit 1; }

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case $data_home in /*) ;; *) data_home=$HOME/.local/share ;; esac # the XDG rules ignore relative paths
lib_dir=$HOME/.local/lib/lumaze
bin_dir=$HOME/.local/bin
manifest=$lib_dir/installed.txt

if [ -e "$manifest" ]; then
  echo "install.sh: Lumaze is already installed in $lib_dir; run uninstall.sh first" >&2
  exit 1
fi

made=$(mktemp)
trap 'rm -f "$made"' EXIT

# Makes a folder and its missing parents, noting each one it had to make.
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=$(dirname -- "$d")
  done
  printf '%s' "$missing" | while IFS= read -r m; do
    [ -n "$m" ] || continue
    mkdir -- "$m"
    printf 'dir %s\n' "$m" >>"$made"
  done
}

# Copies one file to a path, noting it.
put() {
  make_dir "$(dirname -- "$2")"
  cp -- "$1" "$2"
  printf 'file %s\n' "$2" >>"$made"
}

# The program: every published file except the installer's own.
make_dir "$lib_dir"
(cd "$here" && find . -type d ! -name . ! -path ./share ! -path './share/*' | sort) | while IFS= read -r d; do
  make_dir "$lib_dir/${d#./}"
done
(cd "$here" && find . -type f | sort) | while IFS= read -r f; do
  rel=${f#./}
  case $rel in install.sh|uninstall.sh|share/*) continue ;; esac
  cp -p -- "$here/$rel" "$lib_dir/$rel"
  printf 'file %s\n' "$lib_dir/$rel" >>"$made"
done
put "$here/uninstall.sh" "$lib_dir/uninstall.sh"
chmod +x "$lib_dir/uninstall.sh" "$lib_dir/lumaze"

# The launcher on the PATH.
make_dir "$bin_dir"
ln -s -- "$lib_dir/lumaze" "$bin_dir/lumaze"
printf 'file %s\n' "$bin_dir/lumaze" >>"$made"

# The menu entry points at the installed program, the metainfo tells software centres about it.
make_dir "$data_home/applications"
sed -e "s|^Exec=lumaze\$|Exec=\"$lib_dir/lumaze\"|" -e "s|^TryExec=lumaze\$|TryExec=$lib_dir/lumaze|" \
  "$here/share/applications/$app_id.desktop" >"$data_home/applications/$app_id.desktop"
printf 'file %s\n' "$data_home/applications/$app_id.desktop" >>"$made"
put "$here/share/metainfo/$app_id.metainfo.xml" "$data_home/metainfo/$app_id.metainfo.xml"
for icon in "$here"/share/icons/hicolor/*/apps/"$app_id.png"; do
  size=$(basename -- "$(dirname -- "$(dirname -- "$icon")")")
  put "$icon" "$data_home/icons/hicolor/$size/apps/$app_id.png"
done

cp -- "$made" "$manifest"
printf 'file %s\n' "$manifest" >>"$manifest"
echo "Lumaze is installed: $bin_dir/lumaze (and in the applications menu)."
case ":${PATH:-}:" in *":$bin_dir:"*) ;; *) echo "Note: $bin_dir is not on your PATH." ;; esac
