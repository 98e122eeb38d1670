#!/usr/bin/env bash
# Installs what this machine lacks (once), builds and starts the game. Arguments go to the game (e.g. --size 720x1280).
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh
exec dotnet run --project src/Impetra.Desktop --no-build -- "$@"
