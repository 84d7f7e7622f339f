#!/usr/bin/env bash
# Screenshots of the menu and its panels from the real window under Xvfb, into docs/screenshots/.
# Each shot opens straight into the menu (--screen Menu) with a panel (--panel NAME) on a prepared profile.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
trap 'rm -rf "$data"' EXIT

# shellcheck source=profile.sh
source "$root/scripts/profile.sh"

shot() { # file, profile, panel (or ""), extra args...
  local file="$1" prof="$2" panel="$3"
  shift 3
  local frame="${FRAME:-60}" screen="${SCREEN:-Menu}"
  local args=(--screen "$screen" --profile "$prof" --no-audio --screenshot "$out/$file" --screenshot-frame "$frame")
  [ -n "$panel" ] && args+=(--panel "$panel")
  (cd "$bin" && XDG_DATA_HOME="$data" timeout 120 xvfb-run -a -s "-screen 0 1280x1200x24" \
    dotnet Zelquist.dll "${args[@]}" "$@" >/dev/null 2>&1) || true
  [ -f "$out/$file" ] && echo "saved $out/$file"
}

for p in menu local computer rules rate profile countries feedback; do profile "$p" "Mira" 2 1; done
shot menu.png menu ""
shot pass-and-play.png local local
shot vs-computer.png computer computer
shot rules.png rules rules
shot rate-request.png rate rate
shot profile.png profile name
shot countries.png countries countries
shot feedback.png feedback feedback
mkdir -p "$data/zelquist/fresh" "$data/zelquist/logo"
shot name-panel.png fresh ""
# The logo half revealed (about 2.2 s into the start-up screen at 60 frames a second).
SCREEN=Loader FRAME=135 shot loader.png logo ""
