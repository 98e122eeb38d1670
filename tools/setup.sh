#!/usr/bin/env bash
# Installs what a fresh machine lacks to build, test and smoke-run the game, then restores and builds.
# --packages-only installs the system packages and stops (the tests' WebDAV fixture runs it when Apache is missing);
# --game-only builds only the game program, and only when a file it is made of changed since its last build.
set -euo pipefail
cd "$(dirname "$0")/.."
packages_only=0
[ "${1:-}" = "--packages-only" ] && packages_only=1

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
command -v python3 >/dev/null 2>&1 || need+=(python3)
# The cloud-save tests run their WebDAV store against Apache httpd with mod_dav and mod_dav_fs.
{ [ -x /usr/sbin/apache2 ] && [ -e /usr/lib/apache2/modules/mod_dav_fs.so ]; } || need+=(apache2)
# CI starts the published Windows build too, under wine.
[ -x /usr/lib/wine/wine64 ] || command -v wine64 >/dev/null 2>&1 || need+=(wine64)
# Real input events for looking at the game in the virtual window (clicks, keys).
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}"
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi
[ "$packages_only" -eq 1 ] && exit 0
command -v dotnet >/dev/null 2>&1 || { echo "setup: the .NET 10 SDK is required (dotnet on PATH)"; exit 1; }
# --game-only (play.sh): only the game program, and not even that when its build is newer than every file it is made
# of, so that a start with nothing changed does not wait for the build to find out.
if [ "${1:-}" = "--game-only" ]; then
  built=src/Impetra.Desktop/bin/Debug/net10.0/Impetra.dll
  if [ -e "$built" ] && [ -z "$(find src Directory.Build.props -newer "$built" -type f \
      -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]; then
    exit 0
  fi
  dotnet build src/Impetra.Desktop -nologo -v q
  # The build leaves an output it did not need to rewrite as it was: its time is now the build's.
  touch "$built"
  exit 0
fi
dotnet build Impetra.slnx -nologo -v q
echo "setup: done"
