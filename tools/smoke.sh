#!/usr/bin/env bash
# Runs the game for a few seconds under a virtual display, saves the last frame and fails if it is blank.
# SMOKE_PROGRAM=samples runs the samples program instead (with SMOKE_ARGS="--scene NAME");
# SMOKE_PROGRAM=published publishes the self-contained Linux build and starts that, as a player would.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-artifacts/smoke.png}"
frames="${FRAMES:-300}"
mkdir -p "$(dirname "$out")"
rm -f "$out"
case "${SMOKE_PROGRAM:-game}" in
  samples)
    dotnet build samples/Impetra.Samples -nologo -v q
    program=(dotnet samples/Impetra.Samples/bin/Debug/net10.0/Impetra.Samples.dll) ;;
  published)
    ./tools/publish.sh linux-x64
    program=(artifacts/publish/linux-x64/Impetra) ;;
  *)
    dotnet build src/Impetra.Desktop -nologo -v q
    program=(dotnet src/Impetra.Desktop/bin/Debug/net10.0/Impetra.dll) ;;
esac
data="$(mktemp -d)"
. tools/virtual-display.sh
on_exit 'rm -rf "$data"'
IMPETRA_DATA_DIR="$data" timeout 120 "${program[@]}" \
  --frames "$frames" --screenshot "$out" ${SMOKE_ARGS:-} 2> >(grep -v '^ALSA lib' >&2)
python3 tools/check_png.py "$out"
