#!/usr/bin/env bash
# Frame times of the battle scene in a real window against an empty one, and start-up time to the main menu.
# Starts a virtual display when DISPLAY is unset. Arguments go to the bench: frames|startup, --battle N, --runs N,
# --screenshot FILE ... (see bench/Impetra.WindowBench/Program.cs).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Impetra.Desktop -nologo -v q
dotnet build -c Release bench/Impetra.WindowBench -nologo -v q
if [ -z "${DISPLAY:-}" ]; then
  display=""
  for n in $(seq 90 120); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }
  done
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null || true' EXIT
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  export DISPLAY="$display"
fi
dotnet bench/Impetra.WindowBench/bin/Release/net10.0/Impetra.WindowBench.dll "$@" 2> >(grep -v '^ALSA lib' >&2)
