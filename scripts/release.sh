#!/usr/bin/env bash
# Builds the game's releases: for each platform a self-contained folder (no .NET needed to run it) and an archive of
# it, named with the game's version, e.g. CarGame-1.0.0-linux-x64/ and CarGame-1.0.0-linux-x64.tar.gz. The publish
# itself is precompiled and trims the .NET libraries (src/CarGame/CarGame.csproj); raylib's native library for each
# platform comes with Raylib-cs.
#   bash scripts/release.sh [--output DIR] [PLATFORM...]   (default: artifacts/release; linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

output=artifacts/release
platforms=()
while [ $# -gt 0 ]; do
  case "$1" in
    --output) [ $# -ge 2 ] || { echo "release.sh: --output needs a folder" >&2; exit 2; }; output=$2; shift 2 ;;
    linux-x64|win-x64|osx-arm64) platforms+=("$1"); shift ;;
    *) echo "release.sh: unknown argument '$1' (platforms: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)

version=$(dotnet msbuild src/CarGame/CarGame.csproj -getProperty:Version -p:Configuration=Release)
mkdir -p "$output"
output=$(cd "$output" && pwd)

for rid in "${platforms[@]}"; do
  name="CarGame-$version-$rid"
  folder="$output/$name"
  rm -rf "$folder" "$folder.tar.gz" "$folder.zip"
  echo "Publishing $name..."
  dotnet publish src/CarGame/CarGame.csproj -c Release -r "$rid" -o "$folder" --nologo -v quiet -clp:NoSummary
  # Windows players unpack a zip; Linux and macOS keep the executable bits in a tar.
  if [ "${rid%%-*}" = "win" ]; then
    (cd "$output" && zip -qr "$name.zip" "$name")
    archive="$folder.zip"
  else
    tar -C "$output" -czf "$folder.tar.gz" "$name"
    archive="$folder.tar.gz"
  fi
  echo "  $archive ($(du -sh "$folder" | cut -f1) unpacked, $(du -h "$archive" | cut -f1) packed)"
done
