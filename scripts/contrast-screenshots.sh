#!/usr/bin/env bash
# The selected chips (difficulty on the vs-computer panel, "All Time" on the leaderboard) from the real window
# under Xvfb, set side by side into docs/screenshots/contrast-NAME.png. The leaderboard opens only once a server
# has answered, so a standalone server runs on loopback for it.
# Usage: scripts/contrast-screenshots.sh NAME   (e.g. before, after)
set -euo pipefail
name="${1:?usage: contrast-screenshots.sh NAME}"
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" solution
server=""
cleanup() { [ -n "$server" ] && kill "$server" 2>/dev/null; rm -rf "$data"; }
# shellcheck source=display.sh
source "$root/scripts/display.sh"
ensure_display
trap 'cleanup; [ -n "${ZELQUIST_XVFB_PID:-}" ] && kill "$ZELQUIST_XVFB_PID" 2>/dev/null || true' EXIT

# shellcheck source=profile.sh
source "$root/scripts/profile.sh"

P=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
(cd "$root/src/Zelquist.Server/bin/Release/net10.0" && Zelquist__DataFolder="$data/standalone" \
  exec dotnet Zelquist.Server.dll --host 127.0.0.1 --port "$P" >"$data/server.log" 2>&1) &
server=$!

shot() { # file, panel, view whose showing triggers the shot
  profile "$2" "Mira" 2 1
  (cd "$bin" && XDG_DATA_HOME="$data" timeout 90 dotnet Zelquist.dll --no-audio --size 540x1080 --server "127.0.0.1:$P" \
    --screen Menu --profile "$2" --panel "$2" --shot-when "$3" --shot "$data/$1" --exit-after 25 >"$data/$2.log" 2>&1) || true
  [ -f "$data/$1" ] || { echo "no screenshot of $2 (see $data/$2.log)"; exit 1; }
}

shot computer.png computer "localModeVsComputerPanel/Card/Start"
shot leaderboard.png leaderboard "leaderbaordPanel/Card/Close"
# ImageMagick sets the two shots side by side.
im=/usr/bin/convert
command -v magick >/dev/null && im=magick
"$im" "$data/computer.png" "$data/leaderboard.png" +append "$out/contrast-$name.png"
echo "saved $out/contrast-$name.png"
