#!/usr/bin/env bash
# Screenshots of online play from real windows under Xvfb, into docs/screenshots/. Each scene runs its own game
# server: the first window finds nothing on its port and hosts one (the embedded server), the others join it.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" solution
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$data"; }
trap cleanup EXIT
# Fast cascades on the hosted server, so unattended games end in seconds.
export Zelquist__WaveSeconds=0.05 Zelquist__SettleSeconds=0.1

# shellcheck source=profile.sh
source "$root/scripts/profile.sh"

window() { # log file, args... (in the background)
  local log="$1"
  shift
  (cd "$bin" && XDG_DATA_HOME="$data" timeout 180 xvfb-run -a -s "-screen 0 1280x1200x24" \
    dotnet Zelquist.dll --no-audio "$@" >"$log" 2>&1) &
  pids+=($!)
}

room_of() { # log file: waits for "room: KEY" and prints KEY
  for _ in $(seq 1 300); do
    if grep -q '^room: ' "$1" 2>/dev/null; then grep -m1 '^room: ' "$1" | cut -d' ' -f2; return; fi
    sleep 0.1
  done
  echo "no room key in $1" >&2
  exit 1
}

port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

profile mira "Mira" 2
profile ole "Ole Brun" 5
profile kai "Kai" 3
profile ines "Ines" 6

# The setup panels.
P=$(port)
window "$data/online.log" --screen Menu --profile mira --server "127.0.0.1:$P" --panel online --screenshot "$out/online-panel.png" --screenshot-frame 90
wait
P=$(port)
window "$data/private.log" --screen Menu --profile mira --server "127.0.0.1:$P" --panel private --screenshot "$out/private-room.png" --screenshot-frame 90
wait

# The lobby with two and with four players in a private room.
P=$(port)
window "$data/s2.log" --profile mira --server "127.0.0.1:$P" --online private --screenshot "$out/searching-two.png" --screenshot-frame 600
key=$(room_of "$data/s2.log")
window "$data/s2j.log" --profile ole --server "127.0.0.1:$P" --join "$key" --exit-after 14
wait
P=$(port)
window "$data/s4.log" --profile mira --server "127.0.0.1:$P" --online private --screenshot "$out/searching-four.png" --screenshot-frame 780
key=$(room_of "$data/s4.log")
for j in ole kai ines; do window "$data/s4$j.log" --profile "$j" --server "127.0.0.1:$P" --join "$key" --exit-after 18; sleep 1; done
wait

# A game with a chat line and an emoji in flight.
P=$(port)
window "$data/g.log" --profile mira --server "127.0.0.1:$P" --online private --autoplay --say "Good luck!" --exit-after 30
key=$(room_of "$data/g.log")
window "$data/gj.log" --profile ole --server "127.0.0.1:$P" --join "$key" --autoplay --say "Well played!" \
  --screenshot "$out/online-chat-emoji.png" --screenshot-frame "${CHAT_FRAME:-185}"
wait

# The online game-over panel.
P=$(port)
window "$data/o.log" --profile mira --server "127.0.0.1:$P" --online private --autoplay --exit-on-gameover \
  --gameover-screenshot "$out/online-game-over.png"
key=$(room_of "$data/o.log")
window "$data/oj.log" --profile ole --server "127.0.0.1:$P" --join "$key" --autoplay --exit-on-gameover
wait

# The reconnecting overlay: a separate server that goes away mid-game. The windows reach it as 127.0.0.2, so the
# server each starts for itself on 127.0.0.1 after the loss never answers there and the overlay stays up.
P=$(port)
(cd "$root/src/Zelquist.Server/bin/Release/net10.0" && Zelquist__DataFolder="$data/standalone" \
  exec dotnet Zelquist.Server.dll --host 0.0.0.0 --port "$P" >"$data/server.log" 2>&1) &
server=$!
pids+=($server)
sleep 3
window "$data/r.log" --profile mira --server "127.0.0.2:$P" --online private --autoplay --exit-after 40
key=$(room_of "$data/r.log")
window "$data/rj.log" --profile ole --server "127.0.0.2:$P" --join "$key" --screenshot "$out/reconnecting.png" \
  --screenshot-frame "${RECONNECT_FRAME:-720}"
sleep "${KILL_AFTER:-7}"
# Killed outright: a graceful stop would wait for the players to leave.
kill -9 "$server" 2>/dev/null || true
wait
ls -l "$out"/online-panel.png "$out"/private-room.png "$out"/searching-two.png "$out"/searching-four.png \
  "$out"/online-chat-emoji.png "$out"/online-game-over.png "$out"/reconnecting.png
