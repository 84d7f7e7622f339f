#!/usr/bin/env bash
# Takes the screenshots of the move preview and the colour marks from the real window under Xvfb: a prepared
# profile turns the settings on, xdotool rests the mouse over a cell of the large board.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
source "$root/scripts/display.sh"
ensure_display
# After ensure_display, whose own trap stops the Xvfb it may have started: both happen at exit.
trap 'rm -rf "$data"; [ -n "${ZELQUIST_XVFB_PID:-}" ] && kill "$ZELQUIST_XVFB_PID" 2>/dev/null || true' EXIT

aids() { # profile name, preview 0/1, marks 0/1
  mkdir -p "$data/zelquist/$1"
  cat > "$data/zelquist/$1/prefs.json" <<JSON
{"ints": {"RateUsDone": 1, "RateUsCounter": 1, "myAvatar": 2, "Music": 1, "Sound": 1, "1": 1, "cascadePreview": $2, "colourMarks": $3},
 "strings": {"playerName": "Mira", "myCountry": "Norway"}}
JSON
}

# The large board in the 540 x 1080 window: 50 px cells, its middle 10 px below the window's.
cell_x() { echo $((270 + ($2 * 50) - 225)); }
cell_y() { echo $((550 + ($1 * 50) - 375)); }

shot() { # file, profile, row, column, frame, game args...
  local file="$1" prof="$2" row="$3" column="$4" frame="$5"
  shift 5
  rm -f "$out/$file"
  (cd "$bin" && XDG_DATA_HOME="$data" LIBGL_ALWAYS_SOFTWARE=1 timeout 120 dotnet Zelquist.dll --profile "$prof" --no-audio \
    --screenshot "$out/$file" --screenshot-frame "$frame" "$@" >/dev/null 2>&1) &
  local app=$!
  local window=""
  for _ in $(seq 1 200); do
    window="$(xdotool search --name Zelquist 2>/dev/null | head -1 || true)"
    [ -n "$window" ] && break
    sleep 0.1
  done
  if [ -n "$window" ] && [ "$row" -ge 0 ]; then
    sleep 3
    xdotool mousemove --window "$window" "$(cell_x "$row" "$column")" "$(cell_y "$row" "$column")"
    sleep 0.2
    xdotool mousemove --window "$window" "$(($(cell_x "$row" "$column") + 2))" "$(cell_y "$row" "$column")"
  fi
  wait "$app" || true
  [ -f "$out/$file" ] && echo "saved $out/$file"
}

aids preview 1 0
aids marks 0 1
# Seat 1 to move on a board one orb short of bursting everywhere: the mouse over one of its (red) cells.
shot preview-crowded.png preview "${PREVIEW_ROW:-1}" "${PREVIEW_COLUMN:-1}" 420 --play 8 --board 10x16 --crowded
# The menu's settings with the new switches.
shot settings-aids.png marks -1 -1 60 --screen Menu --panel settings
# Eight seats a few hundred moves into a game, every orb with its seat's shape.
shot marks-eight-seats.png marks -1 -1 3000 --play 8 --board 10x16 --autoplay
