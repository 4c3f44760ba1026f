#!/bin/sh
# Takes away what install.sh put in place (the same prefix: ~/.local unless one is given).
#     ./uninstall.sh [PREFIX]
# The save and the preferences (~/.local/share/jianghu, ~/.config/jianghu) are the player's and stay.
set -eu
prefix=${1:-"$HOME/.local"}
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
app="$prefix/lib/jianghu"
list="$app/installed-files"
if [ ! -f "$list" ]; then
  echo "uninstall.sh: Jianghu is not installed under $prefix (no $list)" >&2
  exit 1
fi
while IFS= read -r f; do
  [ -n "$f" ] && rm -f "$f"
done < "$list"
rm -rf "$app"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
echo "Jianghu removed from $prefix"
