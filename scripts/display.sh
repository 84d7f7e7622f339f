# Finds a display for window tests: $DISPLAY if it answers, else an Xvfb of our own.
ensure_display() {
  if [ -n "${DISPLAY:-}" ] && command -v xdpyinfo >/dev/null 2>&1 && xdpyinfo >/dev/null 2>&1; then return 0; fi
  if ! command -v Xvfb >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
      echo "installing xvfb (needed for the window tests)"
      (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb x11-utils xauth libgl1 libglx-mesa0 libgl1-mesa-dri fontconfig fonts-dejavu-core >/dev/null) || return 1
    else
      echo "Xvfb is missing: install it (apt-get install xvfb) or set DISPLAY"; return 1
    fi
  fi
  # Let the server pick a free display itself (-displayfd): choosing a number from the lock files races
  # with other X servers started at the same moment on this machine.
  local numfile
  numfile="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 1280x1440x24 -nolisten tcp 3>"$numfile" >/dev/null 2>&1 &
  ZELQUIST_XVFB_PID=$!
  trap 'kill $ZELQUIST_XVFB_PID 2>/dev/null' EXIT
  for _ in $(seq 1 100); do
    if [ -s "$numfile" ]; then
      export DISPLAY=":$(tr -d '[:space:]' < "$numfile")"
      rm -f "$numfile"
      return 0
    fi
    sleep 0.1
  done
  rm -f "$numfile"
  return 1
}
