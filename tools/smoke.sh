#!/usr/bin/env bash
# Runs the game for a few seconds under a virtual display, saves the last frame and fails if it is blank.
# SMOKE_PROGRAM=samples runs the samples program instead (with SMOKE_ARGS="--scene NAME").
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-artifacts/smoke.png}"
frames="${FRAMES:-120}"
mkdir -p "$(dirname "$out")"
rm -f "$out"
if [ "${SMOKE_PROGRAM:-game}" = samples ]; then
  project=samples/Impetra.Samples; dll=samples/Impetra.Samples/bin/Debug/net10.0/Impetra.Samples.dll
else
  project=src/Impetra.Desktop; dll=src/Impetra.Desktop/bin/Debug/net10.0/Impetra.dll
fi
dotnet build "$project" -nologo -v q
data="$(mktemp -d)"
. tools/virtual-display.sh
on_exit 'rm -rf "$data"'
IMPETRA_DATA_DIR="$data" timeout 120 dotnet "$dll" \
  --frames "$frames" --screenshot "$out" ${SMOKE_ARGS:-} 2> >(grep -v '^ALSA lib' >&2)
python3 tools/check_png.py "$out"
