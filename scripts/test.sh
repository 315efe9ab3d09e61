#!/usr/bin/env bash
# Runs every test of the game. Installs what the window tests need (Xvfb, xdotool, sox, Mesa) when it is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

needed=()
command -v Xvfb >/dev/null 2>&1 || needed+=(xvfb)
command -v xdotool >/dev/null 2>&1 || needed+=(xdotool)
command -v sox >/dev/null 2>&1 || needed+=(sox)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || needed+=(libgl1 libgl1-mesa-dri libglx-mesa0)
if [ ${#needed[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${needed[*]} for the window tests..."
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${needed[@]}" >/dev/null
  else
    echo "The window tests need: ${needed[*]}. Install them (for example with apt-get) and run again." >&2
    exit 1
  fi
fi

dotnet test CarGame.slnx -c Release --nologo "$@"
