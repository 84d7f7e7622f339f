#!/usr/bin/env bash
# Screenshots of the online rematch offer and of a watched game from real windows under Xvfb, into
# docs/screenshots/. The rooms are played by scripts/scripted-room-server.cs (the frames of the protocol, from
# Core), so the pictures do not wait for a game server that plays rematches and watchers.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$data"; }
trap cleanup EXIT

# shellcheck source=profile.sh
source "$root/scripts/profile.sh"

port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

window() { # log file, args... (in the background)
  local log="$1"
  shift
  (cd "$bin" && XDG_DATA_HOME="$data" timeout 120 xvfb-run -a -s "-screen 0 1280x1200x24" \
    dotnet Zelquist.dll --no-audio "$@" >"$log" 2>&1) &
  pids+=($!)
}

profile mira "Mira" 2
profile ben "Ben" 4

P=$(port)
dotnet build "$root/scripts/scripted-room-server.cs" -v q -nologo >/dev/null
(exec dotnet run --no-build "$root/scripts/scripted-room-server.cs" -- "$P" >"$data/server.log" 2>&1) &
pids+=($!)
for _ in $(seq 1 300); do grep -q '^ready' "$data/server.log" 2>/dev/null && break; sleep 0.1; done

# The rematch: the game ends, seat 3 and the app's seat accepted, the offer still open.
window "$data/rematch.log" --profile mira --server "127.0.0.1:$P" --online private \
  --screenshot "$out/online-rematch.png" --screenshot-frame "${REMATCH_FRAME:-540}"
# A watched game: the room's state, its watcher count and a chat line.
window "$data/watch.log" --profile ben --server "127.0.0.1:$P" --watch RUN7 \
  --screenshot "$out/online-watching.png" --screenshot-frame "${WATCH_FRAME:-420}"
wait "${pids[1]}" "${pids[2]}"
# The private-room panel with its preview switch and the "Watch" beside the room ID.
window "$data/private.log" --screen Menu --profile mira --server "127.0.0.1:$P" --panel private \
  --screenshot "$out/private-room.png" --screenshot-frame 90
wait "${pids[3]}"
ls -l "$out"/online-rematch.png "$out"/online-watching.png "$out"/private-room.png
