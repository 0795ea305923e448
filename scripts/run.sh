#!/usr/bin/env bash
# Installs what is missing and starts the game: on the display when one answers, else in a virtual display.
# Without a sound card the sound library is pointed at a silent device, so it does not fill the terminal.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh

if [ -z "${ALSA_CONFIG_PATH:-}" ] && ! ls /dev/snd/pcm* >/dev/null 2>&1; then
  alsa_conf="$(mktemp)"
  printf '</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type null }\n' > "$alsa_conf"
  export ALSA_CONFIG_PATH="$alsa_conf"
  trap 'rm -f "$alsa_conf"' EXIT
fi

run() { dotnet run --project src/App -c Release -- "$@"; }

if [ -n "${DISPLAY:-}" ] && xdpyinfo >/dev/null 2>&1; then
  run "$@"
  exit $?
fi
if [ -n "${DISPLAY:-}" ]; then
  echo "The display $DISPLAY does not answer: starting under a virtual display (xvfb-run)." >&2
  unset DISPLAY
else
  echo "No display found: starting under a virtual display (xvfb-run)." >&2
fi
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/App -c Release -- "$@"
