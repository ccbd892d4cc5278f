#!/bin/sh
# Installs the game for this user: the program in ~/.local/share/bowling, a menu entry and its icon
# (both under ~/.local/share, or $XDG_DATA_HOME). Nothing outside the home folder is touched.
#   ./install.sh              install, or update an earlier install
#   ./install.sh --uninstall  remove the program, the menu entry and the icon (settings stay)
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case $data in
  /*) ;;
  *) data=$HOME/.local/share ;;
esac
app=$data/bowling
entry=$data/applications/bowling.desktop
icon=$data/icons/hicolor/256x256/apps/bowling.png
link=$HOME/.local/bin/bowling

# A folder of that name that is not ours is left alone.
is_ours() { [ -f "$1/bowling" ] && [ -f "$1/install.sh" ] && [ -f "$1/bowling.desktop" ]; }

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

# Exec= takes a quoted path: backslash, quote, backquote and dollar escaped inside the quotes,
# every backslash doubled again by the file format, and % written as %%.
desktop_quote() {
  printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')"
}

if [ "${1:-}" = "--uninstall" ]; then
  if [ -d "$app" ] && ! is_ours "$app"; then
    echo "$app does not look like this game's folder; left it alone." >&2
  else
    rm -rf "$app"
  fi
  rm -f "$entry" "$icon"
  [ -L "$link" ] && [ "$(readlink "$link")" = "$app/bowling" ] && rm -f "$link"
  refresh_menus
  echo "Bowling removed. Settings stay in ${XDG_CONFIG_HOME:-$HOME/.config}/bowling."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi

if [ "$here" != "$(cd "$app" 2>/dev/null && pwd -P)" ]; then
  if [ -e "$app" ] && ! is_ours "$app"; then
    echo "$app exists and is not this game's folder; move it away and run this again." >&2
    exit 1
  fi
  # Copy beside the old install first, so a failed copy leaves the old one working.
  mkdir -p "$data"
  rm -rf "$app.new"
  cp -R "$here" "$app.new"
  rm -rf "$app.old"
  [ -e "$app" ] && mv "$app" "$app.old"
  mv "$app.new" "$app"
  rm -rf "$app.old"
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$app/bowling.png" "$icon"
exec_path=$(desktop_quote "$app/bowling")
sed -e "s|^Exec=.*|Exec=$(printf '%s' "$exec_path" | sed 's/[|&\\]/\\&/g')|" \
    -e "s|^TryExec=.*|TryExec=$(printf '%s' "$app/bowling" | sed 's/[|&\\]/\\&/g')|" \
    "$app/bowling.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"

# A command on the PATH as well, where the user has a ~/.local/bin.
if [ -d "$HOME/.local/bin" ] && { [ ! -e "$link" ] || [ -L "$link" ]; }; then
  ln -sfn "$app/bowling" "$link"
fi
refresh_menus
echo "Bowling installed in $app; it is in your applications menu."
