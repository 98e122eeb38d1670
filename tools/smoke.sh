#!/usr/bin/env bash
# Runs the game for a few seconds under a virtual display, saves the last frame and fails if it is blank.
# SMOKE_PROGRAM=samples runs the samples program instead (with SMOKE_ARGS="--scene NAME");
# SMOKE_PROGRAM=published publishes the self-contained Linux build and starts that, as a player would;
# SMOKE_PROGRAM=windows publishes the self-contained Windows build and starts Impetra.exe under wine, in a fresh
# wine prefix.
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
  windows)
    ./tools/publish.sh win-x64
    # Debian puts the 64-bit loader beside the launcher rather than on PATH.
    wine=/usr/lib/wine/wine64
    [ -x "$wine" ] || wine="$(command -v wine64 || command -v wine)"
    program=("$wine" artifacts/publish/win-x64/Impetra.exe) ;;
  *)
    dotnet build src/Impetra.Desktop -nologo -v q
    program=(dotnet src/Impetra.Desktop/bin/Debug/net10.0/Impetra.dll) ;;
esac
data="$(mktemp -d)"
. tools/virtual-display.sh
on_exit 'rm -rf "$data"'
data_arg="$data" shot_arg="$out"
if [ "${SMOKE_PROGRAM:-game}" = windows ]; then
  export WINEPREFIX="$data/wine" WINEDEBUG=-all
  # The program sees Windows paths: the whole Unix file system is drive Z:.
  data_arg="Z:$(realpath "$data" | tr / '\\')"
  shot_arg="Z:$(realpath -m "$out" | tr / '\\')"
fi
IMPETRA_DATA_DIR="$data_arg" timeout 240 "${program[@]}" \
  --frames "$frames" --screenshot "$shot_arg" ${SMOKE_ARGS:-} 2> >(grep -v '^ALSA lib' >&2)
# Wine's server outlives the program for a few seconds; let it finish writing its prefix before the folder goes.
if [ "${SMOKE_PROGRAM:-game}" = windows ]; then "${wine%64}server" -w 2>/dev/null || wineserver -w || true; fi
python3 tools/check_png.py "$out"
