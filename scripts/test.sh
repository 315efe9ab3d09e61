#!/usr/bin/env bash
# Runs every test of the game. Installs what the tests need (Xvfb, xdotool, sox, Mesa, chrony, PostgreSQL, git, zip) when it is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

# The window tests need a virtual display, X11 and Mesa's software OpenGL; the audio tests use sox; the lives timer's
# tests start their own chronyd as a time server on 127.0.0.1; the service's tests start their own PostgreSQL
# cluster; the release tests clone the repository with git and
# pack the Windows release with zip.
packages=(xvfb xdotool sox libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxxf86vm1
          libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 chrony postgresql git zip)
needed=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || needed+=("$p")
  done
fi
if [ ${#needed[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${needed[*]} for the tests..."
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${needed[@]}" >/dev/null
  else
    echo "The tests need: ${needed[*]}. Install them (for example with apt-get) and run again." >&2
    exit 1
  fi
fi

dotnet test CarGame.slnx -c Release --nologo "$@"
# The service's tests once more with its store on PostgreSQL: the same behaviour on both stores.
SERVICES_TEST_STORE=postgres dotnet test tests/Services.Tests -c Release --nologo --no-build --filter "Category!=Postgres" "$@"
