#!/bin/sh
# Installs Jianghu for this user, under ~/.local, or under the prefix given:
#     ./install.sh            into ~/.local
#     ./install.sh PREFIX     into PREFIX (for everyone: sudo ./install.sh /usr/local)
# The game goes to PREFIX/lib/jianghu, a link to it to PREFIX/bin/jianghu, and its menu entry, icons,
# metadata and licences under PREFIX/share. Every file and folder it makes is noted in
# PREFIX/lib/jianghu/installed-files, and PREFIX/lib/jianghu/uninstall.sh takes exactly those away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${1:-"$HOME/.local"}
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
appid=org.jianghu.Jianghu
app="$prefix/lib/jianghu"
list="$app/installed-files"

if [ -f "$list" ] && [ -f "$app/uninstall.sh" ]; then sh "$app/uninstall.sh" "$prefix" >/dev/null; fi

# The manifest is made aside and put in place last, noting itself, so a failed install leaves no false one.
notes=$(mktemp)
trap 'rm -f "$notes"' EXIT
note() { printf '%s %s\n' "$1" "$2" >> "$notes"; }
# Makes a folder and its missing parents, noting each one made, parents first.
folder() {
  [ -d "$1" ] && return 0
  folder "$(dirname "$1")"
  mkdir "$1"
  note dir "$1"
}
put() { # SOURCE TARGET
  folder "$(dirname "$2")"
  cp "$1" "$2"
  note file "$2"
}

(cd "$here" && find jianghu libraylib.so content uninstall.sh -type f) | while IFS= read -r f; do put "$here/$f" "$app/$f"; done

folder "$prefix/bin"
ln -sf "$app/jianghu" "$prefix/bin/jianghu"
note file "$prefix/bin/jianghu"

# The menu entry starts the installed executable by its full path, quoted as the entry format asks.
exec_path=$(printf '%s' "$app/jianghu" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
# ... and once more for sed's replacement text.
exec_sed=$(printf '%s' "$exec_path" | sed -e 's/[\\&|]/\\&/g')
folder "$prefix/share/applications"
sed "s|^Exec=.*|Exec=\"$exec_sed\"|" "$here/share/applications/$appid.desktop" > "$prefix/share/applications/$appid.desktop"
note file "$prefix/share/applications/$appid.desktop"

(cd "$here/share" && find metainfo icons doc -type f) | while IFS= read -r f; do put "$here/share/$f" "$prefix/share/$f"; done

# Desktops read these caches; refreshing them is a courtesy that may fail without harm. A cache this
# install made is noted, so that uninstall.sh takes it away with the last entry it lists.
cache() { # TOOL CACHE-FILE ARGS...
  tool=$1 file=$2; shift 2
  command -v "$tool" >/dev/null 2>&1 || return 0
  had=; [ -e "$file" ] && had=1
  "$tool" "$@" 2>/dev/null || true
  if [ -z "$had" ] && [ -e "$file" ]; then note cache "$file"; fi
}
cache update-desktop-database "$prefix/share/applications/mimeinfo.cache" -q "$prefix/share/applications"
cache gtk-update-icon-cache "$prefix/share/icons/hicolor/icon-theme.cache" -q -t "$prefix/share/icons/hicolor"

note file "$list"
cp "$notes" "$list"

echo "Jianghu installed in $app; run it from the menu or as $prefix/bin/jianghu"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH)" ;; esac
