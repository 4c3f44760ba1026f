#!/bin/sh
# Takes away what install.sh put in place (the same prefix: ~/.local unless one is given):
#     ./uninstall.sh [PREFIX]
# Exactly the files and folders its manifest, PREFIX/lib/jianghu/installed-files, lists: anything else
# is left, and a folder left because it holds something else is named. The save and the preferences
# (~/.local/share/jianghu, ~/.config/jianghu) are the player's and stay.
set -eu
prefix=${1:-"$HOME/.local"}
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
app="$prefix/lib/jianghu"
list="$app/installed-files"
if [ ! -f "$list" ]; then
  echo "uninstall.sh: Jianghu is not installed under $prefix (no $list)" >&2
  exit 1
fi
# Read whole first: the manifest is one of the files it lists.
entries=$(cat "$list")

printf '%s\n' "$entries" | while IFS= read -r line; do
  case "$line" in
    "file "*|"cache "*) rm -f "${line#* }" ;;
  esac
done

# Caches of entries and icons that others still have are made again rather than left stale.
refresh() { # TOOL FOLDER PATTERN ARGS...
  tool=$1 dir=$2 pattern=$3; shift 3
  command -v "$tool" >/dev/null 2>&1 || return 0
  [ -d "$dir" ] && [ -n "$(find "$dir" -type f -name "$pattern" -print -quit 2>/dev/null)" ] || return 0
  "$tool" "$@" 2>/dev/null || true
}
refresh update-desktop-database "$prefix/share/applications" '*.desktop' -q "$prefix/share/applications"
refresh gtk-update-icon-cache "$prefix/share/icons/hicolor" '*.png' -q -t "$prefix/share/icons/hicolor"

# Folders deepest first; one that is not empty is named, unless a folder already named inside it is why.
printf '%s\n' "$entries" | sed -n 's/^dir //p' | awk '{ a[NR] = $0 } END { for (i = NR; i > 0; i--) print a[i] }' | {
  left=
  while IFS= read -r d; do
    [ -d "$d" ] || continue
    rmdir "$d" 2>/dev/null && continue
    case "$left" in *"|$d/"*) ;; *) echo "uninstall.sh: left $d: it holds files Jianghu did not install" ;; esac
    left="$left|$d"
  done
}
echo "Jianghu removed from $prefix"
