#!/usr/bin/env bash
# Installs what a fresh Debian machine with the .NET 10 SDK lacks to run the window and the tests.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# xdpyinfo tells a live display from a dead one; xdg-open hands links to the desktop's browser or mail program
command -v xdpyinfo >/dev/null 2>&1 || need+=(x11-utils)
command -v xdg-open >/dev/null 2>&1 || need+=(xdg-utils)
# the program's fonts are copied under src/App/Resources/Fonts, so no font package is needed
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
