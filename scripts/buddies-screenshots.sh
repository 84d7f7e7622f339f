#!/usr/bin/env bash
# Screenshots of the buddies panels, an invitation toast, the leaderboard and the in-game buddy card, from real
# windows on one X display (Xvfb), into docs/screenshots/. A standalone server holds the players; their buddy lists
# and scores are written into its store, and the clicks a player would make are real X input (xdotool) at the
# rectangles the windows print with --report-views. Each picture is taken by the window itself (--shot-when).
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" solution
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; [ -n "${KEEP:-}" ] || rm -rf "$data"; }
# shellcheck source=display.sh
source "$root/scripts/display.sh"
ensure_display
# After ensure_display, whose own trap stops the Xvfb it may have started: both happen at exit.
trap 'cleanup; [ -n "${ZELQUIST_XVFB_PID:-}" ] && kill "$ZELQUIST_XVFB_PID" 2>/dev/null || true' EXIT
export Zelquist__WaveSeconds=0.05 Zelquist__SettleSeconds=0.1

# shellcheck source=profile.sh
source "$root/scripts/profile.sh"

window() { # log file, args... (in the background)
  local log="$1"
  shift
  (cd "$bin" && XDG_DATA_HOME="$data" exec timeout 90 dotnet Zelquist.dll --no-audio --size 540x1080 --report-views \
    --server "127.0.0.1:$P" "$@" >"$log" 2>&1) &
  pids+=($!)
}

windows() { xdotool search --onlyvisible --name '^Zelquist$' 2>/dev/null | sort || true; }

place_new() { # known window list, left: moves the window that is not in the list to x = left
  for _ in $(seq 1 200); do
    local w
    w=$(comm -13 <(echo "$1") <(windows) | head -1)
    if [ -n "$w" ]; then xdotool windowmove "$w" "$2" 0; sleep 0.5; return; fi
    sleep 0.1
  done
  echo "no new window" >&2
  exit 1
}

click() { # log file, end of a view's path, window left: clicks the view's centre once it has held still
  local xy
  xy=$(python3 "$root/scripts/view-centre.py" "$1" "$2")
  set -- "$1" "$2" "$3" $xy
  xdotool mousemove $(($3 + $4)) "$5"
  sleep 0.12
  xdotool mousedown 1
  sleep 0.12
  xdotool mouseup 1
  sleep 0.3
}

done_with() { # stops the window started last and waits for it (X reuses a gone window's id)
  kill "${pids[-1]}" 2>/dev/null || true
  wait "${pids[-1]}" 2>/dev/null || true
  sleep 1
}

wait_for() { # log file, text
  for _ in $(seq 1 600); do grep -q "$2" "$1" 2>/dev/null && return; sleep 0.1; done
  echo "'$2' never showed in $1" >&2
  exit 1
}

port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

P=$(port)
(cd "$root/src/Zelquist.Server/bin/Release/net10.0" && Zelquist__DataFolder="$data/standalone" \
  exec dotnet Zelquist.Server.dll --host 127.0.0.1 --port "$P" >"$data/server.log" 2>&1) &
pids+=($!)
sleep 3

# Every player connects once, so the server knows them.
profile mira "Mira" 2
profile ole "Ole Brun" 5
profile kai "Kai" 3
profile ines "Ines" 6
profile astrid "Astrid" 1
for p in mira ole kai ines astrid; do window "$data/first-$p.log" --screen Menu --profile "$p" --exit-after 6; done
wait "${pids[@]:1}" 2>/dev/null || true

seed() { # the buddy lists and the scores, straight into the server's store
  python3 - "$data/standalone/zelquist.db" "$@" <<'PY'
import sqlite3, sys, datetime
db = sqlite3.connect(sys.argv[1])
ids = {name: i for i, name in db.execute("SELECT id, name FROM profiles")}
now = datetime.datetime.utcnow().isoformat() + "Z"
def pair(a, b, sa, sb, t):
    for o, x, s in ((ids[a], ids[b], sa), (ids[b], ids[a], sb)):
        db.execute("INSERT OR REPLACE INTO buddies (owner_id, buddy_id, status, room_name, made_at) VALUES (?, ?, ?, '', ?)",
                   (o, x, s, now[:-8] + t + "Z"))
if sys.argv[2] == "buddies":
    pair("Mira", "Ole Brun", "accepted", "accepted", "1")
    pair("Mira", "Astrid", "accepted", "accepted", "2")
    pair("Mira", "Kai", "received", "sent", "3")
    pair("Mira", "Ines", "sent", "received", "4")
    today = datetime.date.today().isoformat()
    scores = [("Mira", 7, 4), ("Ole Brun", 5, 5), ("Kai", 3, 2), ("Astrid", 12, 9), ("Ines", 9, 6)]
    for name, wins, today_wins in scores:
        db.execute("UPDATE profiles SET wins = ?, losses = 3, ranked_wins = ? WHERE id = ?", (wins, wins, ids[name]))
        for g in range(today_wins):
            db.execute("INSERT INTO results (game_id, player_id, won, day, finished_at, ranked) VALUES (?, ?, 1, ?, ?, 1)",
                       (f"seed-{name}-{g}", ids[name], today, now))
else:
    db.execute("UPDATE buddies SET room_name = ? WHERE owner_id = ? AND buddy_id = ?", (sys.argv[3], ids["Mira"], ids["Ole Brun"]))
db.commit()
PY
}
seed buddies

# Ole waits in a private room; Mira's entry for him carries the invitation.
known=$(windows)
window "$data/ole.log" --profile ole --online private
ole=${pids[-1]}
place_new "$known" 600
wait_for "$data/ole.log" '^room: '
seed invite "$(grep -m1 '^room: ' "$data/ole.log" | cut -d' ' -f2)"

window "$data/b.log" --screen Menu --profile mira --panel buddies --shot-when "BuddiesPanel/Card/Buddies_requests_btn" \
  --shot "$out/buddies-panel.png" --exit-after 25
wait_for "$data/b.log" '^shot: '
done_with
window "$data/i.log" --screen Menu --profile mira --panel invite --shot-when "InviteRow/Invite" --shot "$out/buddies-invite.png" \
  --exit-after 25
wait_for "$data/i.log" '^shot: '
done_with
window "$data/l.log" --screen Menu --profile mira --panel leaderboard --shot-when "leaderbaordPanel/Card/Close" \
  --shot "$out/leaderboard.png" --exit-after 25
wait_for "$data/l.log" '^shot: '
done_with

# Ole invites Mira from his room's invite panel; her menu shows the toast.
known=$(windows)
window "$data/t.log" --screen Menu --profile mira --shot-when "toast:Has Sent You Game Request" --shot "$out/buddies-invitation-toast.png" \
  --exit-after 40
place_new "$known" 0
wait_for "$data/t.log" 'push token received'
click "$data/ole.log" "SearchingPrivatePanel/InviteBuddies" 600
click "$data/ole.log" "BuddiesPanelInvite/Card/Buddies_buddies_invite_Panel/Viewport/Content/InviteRow/Invite" 600
wait_for "$data/t.log" '^shot: '
done_with

kill "$ole" 2>/dev/null || true
wait "$ole" 2>/dev/null || true
sleep 1

# In a game with Kai, who asked to be her buddy, Mira opens his card.
known=$(windows)
window "$data/g.log" --profile mira --online private --autoplay --shot-when "BuddiesPnael/Card/BuddiesPanel_Reject_btn" \
  --shot "$out/ingame-buddy-card.png" --exit-after 60
place_new "$known" 0
wait_for "$data/g.log" '^room: '
known=$(windows)
window "$data/gj.log" --profile kai --join "$(grep -m1 '^room: ' "$data/g.log" | cut -d' ' -f2)" --autoplay --exit-after 40
place_new "$known" 600
click "$data/g.log" "App/Game/PlayerProfileObj/Slot1/OpenProfile" 0
wait_for "$data/g.log" '^shot: '
done_with
ls -l "$out"/buddies-panel.png "$out"/buddies-invite.png "$out"/leaderboard.png "$out"/buddies-invitation-toast.png "$out"/ingame-buddy-card.png
