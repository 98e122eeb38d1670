#!/usr/bin/env bash
# Installs what this machine lacks (once), builds the game when a source changed, and starts it. Arguments go to the
# game (e.g. --size 720x1280).
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh --game-only
# The built program directly: "dotnet run" would first evaluate the project, which costs seconds of its own.
exec dotnet src/Impetra.Desktop/bin/Debug/net10.0/Impetra.dll "$@"
