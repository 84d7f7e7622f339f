# Sourced by the screenshot scripts: writes a player's preferences under "$data" (the scripts' XDG_DATA_HOME).
# profile NAME PLAYER_NAME [AVATAR] [RATE_US_COUNTER]
profile() {
  mkdir -p "$data/zelquist/$1"
  cat > "$data/zelquist/$1/prefs.json" <<JSON
{"ints": {"RateUsDone": 1, "RateUsCounter": ${4:-1}, "myAvatar": ${3:-2}, "Music": 1, "Sound": 1, "1": 1},
 "strings": {"playerName": "$2", "myCountry": "Norway"}}
JSON
}
