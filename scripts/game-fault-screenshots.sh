#!/usr/bin/env bash
# Screenshots of the game screen's fixed faults from the real window under Xvfb, into docs/screenshots/:
#   scripts/game-fault-screenshots.sh before|after
# fault-side-tab: the closed side menu's tab beside the left column (crowded 6 x 9 board);
# fault-orbs-10x16: two and three orbs in the cells of the crowded large board;
# fault-leave-card: the leave-game confirmation, opened with real clicks (xdotool) on the tab and Leave.
set -euo pipefail
phase="${1:?before or after}"
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
pid=""
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null || true; rm -rf "$data"; }
# shellcheck source=display.sh
source "$root/scripts/display.sh"
ensure_display
trap 'cleanup; [ -n "${ZELQUIST_XVFB_PID:-}" ] && kill "$ZELQUIST_XVFB_PID" 2>/dev/null || true' EXIT
export LIBGL_ALWAYS_SOFTWARE=1

shot() { # file, frame, args...
  local file="$1" frame="$2"
  shift 2
  (cd "$bin" && XDG_DATA_HOME="$data" timeout 120 dotnet Zelquist.dll --no-audio --size 540x1080 \
    --screenshot "$out/$file" --screenshot-frame "$frame" "$@" >/dev/null 2>&1) || true
  [ -f "$out/$file" ] && echo "saved $out/$file"
}

click() { # log file, end of a view's path: clicks the view's centre once it has held still
  local xy
  xy=$(python3 "$root/scripts/view-centre.py" "$1" "$2")
  # shellcheck disable=SC2086
  set -- $xy
  xdotool mousemove "$1" "$2"
  sleep 0.12
  xdotool mousedown 1
  sleep 0.12
  xdotool mouseup 1
  sleep 0.3
}

if [ -z "${ONLY_LEAVE:-}" ]; then
  shot "fault-side-tab-$phase.png" 90 --play 2 --crowded
  shot "fault-orbs-10x16-$phase.png" 90 --play 2 --board 10x16 --crowded
fi

log="${LEAVE_LOG:-$data/leave.log}"
(cd "$bin" && XDG_DATA_HOME="$data" exec timeout 90 dotnet Zelquist.dll --no-audio --size 540x1080 --report-views \
  --shot-when "LeaveGamePopup/Card/Stay" --shot "$out/fault-leave-card-$phase.png" --play 2 >"$log" 2>&1) &
pid=$!
sleep 3
w=$(xdotool search --sync --onlyvisible --name '^Zelquist$' | head -1)
xdotool windowmove "$w" 0 0
sleep 0.5
click "$log" "Slider/Tab"
click "$log" "Slider/Leave"
for _ in $(seq 1 100); do [ -f "$out/fault-leave-card-$phase.png" ] && break; sleep 0.1; done
kill "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
pid=""
[ -f "$out/fault-leave-card-$phase.png" ] && echo "saved $out/fault-leave-card-$phase.png"
