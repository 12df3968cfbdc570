# Sourced by the benchmark scripts: a display drawn by Mesa's software renderer (llvmpipe), as the
# figures in the README are taken. Without a DISPLAY, starts Xvfb and sets xvfb_pid (the caller stops it).
# $1: the script's name for messages, $2: a folder for the display number and Xvfb's log.
software_display() {
  xvfb_pid=
  if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "$1: no DISPLAY and no Xvfb" >&2; exit 2; }
    Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$2/display" 2>"$2/xvfb.log" &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -s "$2/display" ] && break; sleep 0.05; done
    [ -s "$2/display" ] || { echo "$1: Xvfb did not start; see $2/xvfb.log" >&2; exit 2; }
    export DISPLAY=":$(head -1 "$2/display")"
  fi
  export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe
}
