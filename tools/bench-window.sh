#!/usr/bin/env bash
# Frame times of the battle scene in a real window against an empty one, and start-up time to the main menu.
# Starts a virtual display when DISPLAY is unset. Arguments go to the bench: frames|startup, --battle N, --runs N,
# --screenshot FILE ... (see bench/Impetra.WindowBench/Program.cs). startup compares the build output with the
# ahead-of-time publish.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Impetra.Desktop -nologo -v q
# The ahead-of-time build a player gets, for the start-up comparison (--compare "$r2r/Impetra.dll").
r2r=src/Impetra.Desktop/bin/Release/net10.0/publish-r2r
dotnet publish -c Release -r linux-x64 --self-contained false src/Impetra.Desktop -o "$r2r" -nologo -v q
dotnet build -c Release bench/Impetra.WindowBench -nologo -v q
. tools/virtual-display.sh
extra=()
[ "${1:-}" = "startup" ] && extra=(--compare "$r2r/Impetra.dll")
dotnet bench/Impetra.WindowBench/bin/Release/net10.0/Impetra.WindowBench.dll "$@" "${extra[@]}" 2> >(grep -v '^ALSA lib' >&2)
