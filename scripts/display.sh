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
  local n=99
  while [ -e "/tmp/.X$n-lock" ] && [ $n -lt 140 ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x1440x24 -nolisten tcp >/dev/null 2>&1 &
  ZELQUIST_XVFB_PID=$!
  trap 'kill $ZELQUIST_XVFB_PID 2>/dev/null' EXIT
  export DISPLAY=":$n"
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$n" ] && return 0; sleep 0.1; done
  return 1
}
