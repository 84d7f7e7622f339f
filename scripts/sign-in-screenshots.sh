#!/usr/bin/env bash
# The signed-in profile from the real window under Xvfb, into docs/screenshots/profile-signed-in.png: a stand-in
# social provider on loopback signs its user in once (scripts/signed-in-profile.cs), and the app started on that
# profile renews the login silently and shows the name and the picture from the provider on the menu.
set -euo pipefail
# shellcheck source=shots.sh
source "$(dirname "$0")/shots.sh" app
prof="$data/zelquist/signedin"
mkdir -p "$prof"
cat > "$prof/prefs.json" <<JSON
{"ints": {"RateUsDone": 1, "RateUsCounter": 1, "myAvatar": 2, "isFB": 1, "1": 1},
 "strings": {"playerName": "Mira", "myCountry": "Norway", "FBID": "10234567890123", "myUserAuthID": "10234567890123"}}
JSON

# The provider serves while its stdin stays open.
mkfifo "$data/hold"
(dotnet run "$root/scripts/signed-in-profile.cs" -- "$prof" "$data/sign-in.json" < "$data/hold" > "$data/provider.log" 2>&1) &
provider=$!
exec 3> "$data/hold"
trap 'exec 3>&-; wait "$provider" 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 1 240); do
  grep -q '^ready' "$data/provider.log" 2>/dev/null && break
  kill -0 "$provider" 2>/dev/null || { cat "$data/provider.log"; exit 1; }
  sleep 1
done
grep -q '^ready' "$data/provider.log" || { echo "the stand-in provider did not start"; exit 1; }

(cd "$bin" && XDG_DATA_HOME="$data" timeout 120 xvfb-run -a -s "-screen 0 1280x1200x24" \
  dotnet Zelquist.dll --screen Menu --profile signedin --no-audio --sign-in "$data/sign-in.json" \
  --screenshot "$out/profile-signed-in.png" --screenshot-frame 180 >/dev/null 2>&1) || true
[ -f "$out/profile-signed-in.png" ] && echo "saved $out/profile-signed-in.png"
