#!/usr/bin/env bash
# Installs Zelquist for this user under ~/.local: the app in ~/.local/lib/zelquist, the command
# ~/.local/bin/zelquist, and (through the app) its desktop entry, its icon and the handler of zelquist: links.
#   ./install.sh              install, or replace an installed copy
#   ./install.sh --uninstall  take all of that away again (the players' data in ~/.local/share/zelquist stays)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
prefix="$HOME/.local"
lib="$prefix/lib/zelquist"
bin="$prefix/bin/zelquist"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
entry="$data_home/applications/zelquist.desktop"

refresh_menus() {
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$data_home/applications" >/dev/null 2>&1 || true
  fi
}

uninstall() {
  if [ -x "$lib/Zelquist" ]; then "$lib/Zelquist" --uninstall-desktop-entry; fi
  if [ -L "$bin" ] && [ "$(readlink "$bin")" = "$lib/Zelquist" ]; then rm -f "$bin"; fi
  rm -rf "$lib"
  refresh_menus
  echo "Zelquist is uninstalled (the players' data in $data_home/zelquist is kept)"
}

install_app() {
  if [ ! -x "$here/lib/zelquist/Zelquist" ]; then
    echo "install.sh: no app beside this script (lib/zelquist/Zelquist); run it from the unpacked package" >&2
    exit 1
  fi
  mkdir -p "$prefix/lib" "$prefix/bin"
  # Copied beside the old copy and swapped in, so a running game keeps its files until it quits.
  local fresh="$prefix/lib/.zelquist.new.$$"
  rm -rf "$fresh"
  cp -a "$here/lib/zelquist" "$fresh"
  cp "$here/install.sh" "$fresh/install.sh"
  rm -rf "$lib"
  mv "$fresh" "$lib"
  ln -sfn "$lib/Zelquist" "$bin"
  echo "installed $lib and $bin"
  # The app writes its desktop entry itself, so it starts this copy exactly as "--install-desktop-entry" does.
  if ! "$lib/Zelquist" --install-desktop-entry; then
    if [ ! -f "$entry" ]; then
      echo "install.sh: the desktop entry could not be written (see above)" >&2
      exit 1
    fi
    echo "install.sh: the app is installed, but zelquist: links will not open it until the step above works" \
         "(then run: $bin --install-desktop-entry)" >&2
  fi
  refresh_menus
  case ":$PATH:" in
    *":$prefix/bin:"*) echo "start it with: zelquist" ;;
    *) echo "start it with: $bin  ($prefix/bin is not on your PATH)" ;;
  esac
}

case "${1:-}" in
  "") install_app ;;
  --uninstall) uninstall ;;
  -h|--help) sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//' ;;
  *) echo "install.sh: unknown argument '$1' (--uninstall to remove)" >&2; exit 2 ;;
esac
