# Sourced by the scripts that need a display: when DISPLAY is unset, starts Xvfb on a free display number, exports
# DISPLAY and kills the server when the calling script exits. Adds to the caller's EXIT trap through on_exit.
exit_actions=()
on_exit() { exit_actions+=("$1"); }
run_exit_actions() { for action in "${exit_actions[@]}"; do eval "$action"; done; }
trap run_exit_actions EXIT

if [ -z "${DISPLAY:-}" ]; then
  display=""
  for n in $(seq 90 120); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }
  done
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  on_exit 'kill $xvfb_pid 2>/dev/null || true'
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  export DISPLAY="$display"
fi
