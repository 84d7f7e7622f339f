#!/usr/bin/env bash
# Screenshots of keyboard play from the real window under Xvfb, into docs/screenshots/: the board's cell cursor
# after a move played with the keys, and a focused button in the pass-and-play setup. Real X keys (xdotool),
# each held across frames, then the window's own picture at a late frame.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
# shellcheck source=display.sh
source "$root/scripts/display.sh"
ensure_display
# After ensure_display, whose own trap stops the Xvfb it may have started: both happen at exit.
trap 'rm -rf "$data"; [ -n "${ZELQUIST_XVFB_PID:-}" ] && kill "$ZELQUIST_XVFB_PID" 2>/dev/null || true' EXIT
# shellcheck source=profile.sh
source "$root/scripts/profile.sh"
export LIBGL_ALWAYS_SOFTWARE=1

keys() { # window, key...
  local window="$1"
  shift
  for k in "$@"; do
    xdotool windowfocus --sync "$window" keydown "$k"
    sleep 0.25
    xdotool keyup "$k"
    sleep 0.4
  done
}

shot() { # file, frame, then the keys after --, then the app's switches
  local file="$1" frame="$2"
  shift 2
  local pressed=()
  while [ "$1" != "--" ]; do pressed+=("$1"); shift; done
  shift
  (cd "$bin" && XDG_DATA_HOME="$data" timeout 120 dotnet Zelquist.dll --no-audio --size 540x1080 \
    --screenshot "$out/$file" --screenshot-frame "$frame" "$@" >/dev/null 2>&1) &
  local app=$!
  local window=""
  for _ in $(seq 1 100); do
    window="$(xdotool search --onlyvisible --name Zelquist 2>/dev/null | head -1 || true)"
    [ -n "$window" ] && break
    sleep 0.2
  done
  sleep 3 # the first screen is up and reads keys
  keys "$window" "${pressed[@]}"
  wait "$app" || true
  [ -f "$out/$file" ] && echo "saved $out/$file"
}

profile keys "Mira" 2 1
# The first arrow shows the cursor in the middle; one right and one down, Space plays there; then down, down, left.
shot keyboard-cell-cursor.png 900 Right Right Down space Down Down Left -- --play 2 --profile keys
# Shift-Tab three times from the start: the focus ring on "Add seat".
shot keyboard-focus.png 700 shift+Tab shift+Tab shift+Tab -- --screen Menu --panel local --profile keys
