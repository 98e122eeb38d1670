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
. tools/virtual-display.sh
on_exit 'rm -rf "$data"'
IMPETRA_DATA_DIR="$data" timeout 120 dotnet src/Impetra.Desktop/bin/Debug/net10.0/Impetra.dll \
  --frames "$frames" --screenshot "$out" ${SMOKE_ARGS:-} 2> >(grep -v '^ALSA lib' >&2)
python3 tools/check_png.py "$out"
