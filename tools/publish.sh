#!/usr/bin/env bash
# Builds the game as a self-contained program that starts without the .NET SDK or runtime installed.
# Usage: tools/publish.sh [RID ...]   (default: linux-x64 win-x64); output in artifacts/publish/<RID>/.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  out="artifacts/publish/$rid"
  rm -rf "$out"
  dotnet publish src/Impetra.Desktop -c Release -r "$rid" --self-contained true -o "$out" -nologo -v q
  echo "publish: $out"
done
