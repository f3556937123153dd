#!/bin/sh
# Installs Skyway Stunts for the current user, without root:
#   the game      $XDG_DATA_HOME/skyway-stunts/app   (~/.local/share/... when XDG_DATA_HOME is unset)
#   a launcher    ~/.local/bin/skyway-stunts
#   the menu      $XDG_DATA_HOME/applications/skyway-stunts.desktop and the icons under icons/hicolor
# Run it from the unpacked release. "./install.sh --uninstall" removes all of that again.
# Progress (progress.db beside the app folder) is never touched by either.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
: "${HOME:?HOME must be set}"
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
app=$data/skyway-stunts/app
bin=$HOME/.local/bin
launcher=$bin/skyway-stunts
desktop=$data/applications/skyway-stunts.desktop
sizes="48 64 128 256"

uninstall() {
  rm -rf "$data/skyway-stunts/app"
  rm -f "$launcher" "$desktop"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/skyway-stunts.png"; done
}

refresh_menus() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
}

case ${1:-} in
  --uninstall)
    uninstall
    refresh_menus
    echo "Skyway Stunts is uninstalled; your progress in $data/skyway-stunts stays."
    exit 0 ;;
  "") ;;
  *) echo "usage: $0 [--uninstall]" >&2; exit 2 ;;
esac

if [ ! -x "$here/skyway-stunts" ]; then
  echo "install.sh: run me from the unpacked release (no skyway-stunts beside me in $here)." >&2
  exit 1
fi

# A fresh copy of the game: a newer release replaces the old one whole.
rm -rf "$app"
mkdir -p "$app" "$bin" "$data/applications"
cp -R "$here/." "$app/"
chmod +x "$app/skyway-stunts"

cat > "$launcher" <<LAUNCHER
#!/bin/sh
exec "$app/skyway-stunts" "\$@"
LAUNCHER
chmod +x "$launcher"

# The menu entry names the game by its full path: ~/.local/bin is not on every session's PATH.
sed "s|^Exec=.*|Exec=\"$app/skyway-stunts\"|" "$here/skyway-stunts.desktop" > "$desktop"
chmod 644 "$desktop"

for s in $sizes; do
  icon=$here/icons/hicolor/${s}x${s}/apps/skyway-stunts.png
  if [ -f "$icon" ]; then
    mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
    cp "$icon" "$data/icons/hicolor/${s}x${s}/apps/skyway-stunts.png"
  fi
done
refresh_menus

echo "Skyway Stunts is installed: find it in your applications menu, or run $launcher"
case ":${PATH:-}:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works without it.)" ;; esac
