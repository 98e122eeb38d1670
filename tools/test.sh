#!/usr/bin/env bash
# Installs what this machine lacks (Xvfb, GL libraries, Apache httpd for the cloud tests), builds, runs every test.
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh
exec dotnet test Impetra.slnx --no-build "$@"
