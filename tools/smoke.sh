#!/usr/bin/env bash
# Runs the game for a few seconds under a virtual display, saves the last frame and fails if it is blank.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-artifacts/smoke.png}"
frames="${FRAMES:-120}"
mkdir -p "$(dirname "$out")"
rm -f "$out"
dotnet build src/Impetra.Desktop -nologo -v q
data="$(mktemp -d)"
display=""
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 120); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }
  done
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null || true; rm -rf "$data"' EXIT
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  export DISPLAY="$display"
else
  trap 'rm -rf "$data"' EXIT
fi
IMPETRA_DATA_DIR="$data" timeout 120 dotnet src/Impetra.Desktop/bin/Debug/net10.0/Impetra.dll \
  --frames "$frames" --screenshot "$out" ${SMOKE_ARGS:-} 2> >(grep -v '^ALSA lib' >&2)
python3 tools/check_png.py "$out"
