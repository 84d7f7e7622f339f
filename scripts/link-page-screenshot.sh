#!/usr/bin/env bash
# The page a browser gets at a room's short link, served by the real game server and shown by headless
# Chromium (install it with apt: chromium), into docs/screenshots/link-page.png. A real window under Xvfb makes the
# private room; the short link is asked for the way the app asks for it.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" solution
port=$((20000 + RANDOM % 20000))
pid=""
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$data"; }
trap cleanup EXIT
mkdir -p "$data/zelquist/host"
cat > "$data/zelquist/host/prefs.json" <<JSON
{"ints": {"RateUsDone": 1, "RateUsCounter": 1, "myAvatar": 2, "1": 1}, "strings": {"playerName": "Mira Okafor"}}
JSON
(cd "$bin" && XDG_DATA_HOME="$data" timeout 120 xvfb-run -a -s "-screen 0 1280x1200x24" \
  dotnet Zelquist.dll --no-audio --profile host --server "127.0.0.1:$port" --online private >"$data/host.log" 2>&1) &
pid=$!
room=""
for _ in $(seq 1 300); do
  room="$(grep -m1 '^room: ' "$data/host.log" 2>/dev/null | cut -d' ' -f2 || true)"
  [ -n "$room" ] && break
  sleep 0.1
done
[ -n "$room" ] || { echo "no room key" >&2; cat "$data/host.log" >&2; exit 1; }
long="$(python3 -c 'import sys,urllib.parse as u
d="Brace for utter excitement. Play the game of uncertainty with friends. \nYou are invited to play !!!"
q=lambda s: u.quote(s, safe="")
print("https://127.0.0.1:%s/?link=%s&ibi=com.Quorvane.Zelquist&apn=com.quorvane.plimsett&st=Zelquist&sd=%s&si=%s" % (sys.argv[1], q("http://PrivateRoomLink/"+sys.argv[2]), q(d), q("https://127.0.0.1:%s/preview.png" % sys.argv[1])))' "$port" "$room")"
short="$(curl -sf -X POST -H 'Content-Type: application/json' --data "$(python3 -c 'import json,sys; print(json.dumps({"longLink": sys.argv[1]}))' "$long")" \
  "http://127.0.0.1:$port/services/links" | python3 -c 'import json,sys; print(json.load(sys.stdin)["shortLink"])')"
echo "short link: $short"
chromium --headless --no-sandbox --disable-gpu --hide-scrollbars --window-size=540,960 \
  --screenshot="$out/link-page.png" "$short" >/dev/null 2>&1
echo "wrote $out/link-page.png"
