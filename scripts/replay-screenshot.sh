#!/usr/bin/env bash
# A replay under way, from the real window under Xvfb, into docs/screenshots/replay.png: a 4-seat game is
# played to its end by itself on a prepared profile (which keeps it), then the menu replays the newest kept game.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
trap 'rm -rf "$data"' EXIT

# shellcheck source=profile.sh
source "$root/scripts/profile.sh"
profile replay "Mira"

run() {
  (cd "$bin" && XDG_DATA_HOME="$data" LIBGL_ALWAYS_SOFTWARE=1 timeout 300 xvfb-run -a -s "-screen 0 1280x1200x24" \
    dotnet Zelquist.dll --profile replay --no-audio "$@" >/dev/null 2>&1) || true
}

run --play 4 --autoplay --exit-on-gameover
test -s "$data/zelquist/replay/recent-games.json" || { echo "no game was kept"; exit 1; }
run --screen Menu --panel replay --screenshot "$out/replay.png" --screenshot-frame "${FRAME:-420}"
[ -f "$out/replay.png" ] && echo "saved $out/replay.png"
