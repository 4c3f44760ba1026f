#!/bin/sh
# Installs Jianghu for this user, under ~/.local, or under the prefix given:
#     ./install.sh            into ~/.local
#     ./install.sh PREFIX     into PREFIX (for everyone: sudo ./install.sh /usr/local)
# The game goes to PREFIX/lib/jianghu, a link to it to PREFIX/bin/jianghu, and its menu entry, icons
# and metadata under PREFIX/share. PREFIX/lib/jianghu/uninstall.sh takes it all away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${1:-"$HOME/.local"}
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
app="$prefix/lib/jianghu"
list="$app/installed-files"

if [ -d "$app" ] && [ -f "$app/uninstall.sh" ]; then sh "$app/uninstall.sh" "$prefix" >/dev/null; fi
mkdir -p "$app" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo"
cp -R "$here/jianghu" "$here/libraylib.so" "$here/content" "$here/uninstall.sh" "$app/"
: > "$list"
note() { printf '%s\n' "$1" >> "$list"; }

ln -sf "$app/jianghu" "$prefix/bin/jianghu"
note "$prefix/bin/jianghu"

# The menu entry starts the installed executable by its full path, quoted as the entry format asks.
exec_path=$(printf '%s' "$app/jianghu" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
# ... and once more for sed's replacement text.
exec_sed=$(printf '%s' "$exec_path" | sed -e 's/[\\&|]/\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_sed\"|" "$here/share/applications/jianghu.desktop" > "$prefix/share/applications/jianghu.desktop"
note "$prefix/share/applications/jianghu.desktop"

for f in "$here"/share/metainfo/*.xml; do
  cp "$f" "$prefix/share/metainfo/"
  note "$prefix/share/metainfo/$(basename "$f")"
done

(cd "$here/share/icons" && find hicolor -type f) | while IFS= read -r icon; do
  mkdir -p "$(dirname "$prefix/share/icons/$icon")"
  cp "$here/share/icons/$icon" "$prefix/share/icons/$icon"
  note "$prefix/share/icons/$icon"
done

# Desktops read these caches; refreshing them is a courtesy that may fail without harm.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true

echo "Jianghu installed in $app; run it from the menu or as $prefix/bin/jianghu"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH)" ;; esac
