#!/usr/bin/env bash
# Frame times of the battle scene in a real window against an empty one, and start-up time to the main menu.
# Starts a virtual display when DISPLAY is unset. Arguments go to the bench: frames|startup, --battle N, --runs N,
# --screenshot FILE ... (see bench/Impetra.WindowBench/Program.cs).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Impetra.Desktop -nologo -v q
dotnet build -c Release bench/Impetra.WindowBench -nologo -v q
. tools/virtual-display.sh
dotnet bench/Impetra.WindowBench/bin/Release/net10.0/Impetra.WindowBench.dll "$@" 2> >(grep -v '^ALSA lib' >&2)
