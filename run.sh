#!/usr/bin/env bash
# Installs what is missing, builds, and starts the sandbox: its bundles, its server and the game's window.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/packages.sh

require_dotnet
install_missing "${WINDOW_PACKAGES[@]}"

sandbox=(dotnet run --configuration Release --project sandbox/Zorquel.Sandbox)

if [ "$(uname)" = Linux ] && [ -z "${DISPLAY:-}" ]; then
  install_missing "${VIRTUAL_SCREEN_PACKAGES[@]}"

  # Xvfb names the display that it took once it is ready, and ends when its last client has left.
  read -r number < <(exec setsid Xvfb -displayfd 1 -screen 0 2560x2560x24 -nolisten tcp -terminate 2>/dev/null)
  export DISPLAY=":$number"
  echo "There is no display, so Zorquel runs on the virtual screen $DISPLAY. Only its log will show; Ctrl+C ends it."
fi

exec "${sandbox[@]}"
