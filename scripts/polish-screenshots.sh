#!/usr/bin/env bash
# Screenshots of text fitting, touch feedback and the second window from the real window under Xvfb, into
# docs/screenshots/:   scripts/polish-screenshots.sh before|after
# fault-3-feedback: a long message typed into the feedback input;  fault-3-seat-name: a 16-character name in
# its seat panel;  fault-3-toast: the sign-in toast over the profile panel;  fault-3-menu-toast: a toast over
# the menu (five stars on the rating panel);  fault-9-pressed / fault-9-hover: a button held down / under the mouse;  fault-9-shake: a
# refused cell just after the tap;  fault-9-burst: a burst just after the tap;  fault-11-second-window: the
# screen after a second launch on an open profile (ONLY=NAME runs one of them).
set -euo pipefail
phase="${1:?before or after}"
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
pid=""
win=""
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null || true; rm -rf "$data"; }
# shellcheck source=display.sh
source "$root/scripts/display.sh"
# shellcheck source=profile.sh
source "$root/scripts/profile.sh"
ensure_display
trap 'cleanup; [ -n "${ZELQUIST_XVFB_PID:-}" ] && kill "$ZELQUIST_XVFB_PID" 2>/dev/null || true' EXIT
export LIBGL_ALWAYS_SOFTWARE=1
for p in feedback name menu; do profile "$p" "Mira" 2 1; done

want() { [ -z "${ONLY:-}" ] || [ "$ONLY" = "$1" ]; }

open_window() { # log, args...: starts the app and waits for its window at the screen's top left
  local log="$1"
  shift
  (cd "$bin" && XDG_DATA_HOME="$data" exec timeout 90 dotnet Zelquist.dll --no-audio --size 540x1080 --report-views "$@" \
    >"$log" 2>&1) &
  pid=$!
  win=$(xdotool search --sync --onlyvisible --name '^Zelquist$' | head -1)
  xdotool windowmove "$win" 0 0
  sleep 2
}

close_window() {
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  pid=""
}

centre() { python3 "$root/scripts/view-centre.py" "$1" "$2"; }

click() { # log, end of a view's path
  # shellcheck disable=SC2046
  xdotool mousemove $(centre "$1" "$2")
  sleep 0.12
  xdotool mousedown 1
  sleep 0.12
  xdotool mouseup 1
  sleep 0.3
}

grab() { # file: the app's window as it is on the screen
  import -window "$win" "$out/$1" && echo "saved $out/$1"
}

grab_screen() { # file: the whole screen's top left
  import -window root -crop 900x1100+0+0 "$out/$1" && echo "saved $out/$1"
}

cell() { # row column on the 6 x 9 board of a 540x1080 window: prints the cell's window pixels
  python3 - "$1" "$2" <<'PY'
import sys
r, c = int(sys.argv[1]), int(sys.argv[2])
# Six cells over the board's 1000 design units, centred 20 units below the canvas centre; 0.5 pixels a unit.
size = 1000 / 6 * 0.5
print(int(270 + (c - 2.5) * size), int(550 + (r - 4) * size))
PY
}

if want feedback; then
  open_window "$data/feedback.log" --screen Menu --profile feedback --panel feedback
  click "$data/feedback.log" "feedbackInputField"
  xdotool type --delay 15 "The board froze for a moment after a long cascade on the large board, then it went on"
  sleep 0.8
  grab "fault-3-feedback-$phase.png"
  close_window
fi

if want seat-name; then
  open_window "$data/seat.log" --play 2 --names "WOLFGANG MARWOOD,Bo"
  sleep 1
  grab "fault-3-seat-name-$phase.png"
  close_window
fi

if want toast; then
  open_window "$data/toast.log" --screen Menu --profile name --panel name
  click "$data/toast.log" "FBButton"
  sleep 0.5
  grab "fault-3-toast-$phase.png"
  close_window
fi

if want menu-toast; then
  # Five stars on the rating panel close it and thank the player in a toast over the menu.
  open_window "$data/menutoast.log" --screen Menu --profile menu --panel rate
  click "$data/menutoast.log" "Stars/Star5"
  sleep 0.8
  grab "fault-3-menu-toast-$phase.png"
  close_window
fi

if want pressed; then
  open_window "$data/pressed.log" --screen Menu --profile menu
  # shellcheck disable=SC2046
  xdotool mousemove $(centre "$data/pressed.log" "${PRESS_BUTTON:-PassAndPlay}")
  sleep 0.4
  grab "fault-9-hover-$phase.png"
  xdotool mousedown 1
  sleep 0.5
  grab "fault-9-pressed-$phase.png"
  xdotool mousemove 5 5
  xdotool mouseup 1
  close_window
fi

if want shake; then
  open_window "$data/shake.log" --play 2 --crowded
  # The crowded board's first seat (red) moves; a cell of the second seat (blue) refuses the tap.
  # shellcheck disable=SC2046
  xdotool mousemove $(cell "${REFUSED_ROW:-0}" "${REFUSED_COLUMN:-2}")
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  sleep 0.1
  grab "fault-9-shake-$phase.png"
  # shellcheck disable=SC2046
  xdotool mousemove $(cell "${BURST_ROW:-0}" "${BURST_COLUMN:-0}")
  sleep 0.4
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  sleep "${BURST_DELAY:-0.1}"
  grab "fault-9-burst-$phase.png"
  close_window
fi

if want second-window; then
  open_window "$data/first.log" --screen Menu --profile menu
  (cd "$bin" && XDG_DATA_HOME="$data" timeout 30 dotnet Zelquist.dll --no-audio --profile menu >"$data/second.log" 2>&1) &
  second=$!
  sleep "${SECOND_WAIT:-4}"
  grab_screen "fault-11-second-window-$phase.png"
  wait "$second" 2>/dev/null || true
  echo "second launch printed: $(cat "$data/second.log")"
  close_window
fi
