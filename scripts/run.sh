#!/usr/bin/env bash
# Installs what is missing and starts the game (in a virtual display when there is no real one).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh
if [ -n "${DISPLAY:-}" ] && xdpyinfo >/dev/null 2>&1; then
  exec dotnet run --project src/App -c Release -- "$@"
fi
if [ -n "${DISPLAY:-}" ]; then
  exec dotnet run --project src/App -c Release -- "$@"
fi
echo "No display found: starting under a virtual display (xvfb-run)." >&2
exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/App -c Release -- "$@"
