#!/usr/bin/env bash
# Installs what is missing, builds, and starts the sandbox: its bundles, its server and the game's window.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/packages.sh

require_dotnet
install_missing "${WINDOW_PACKAGES[@]}"

if [ "$(uname)" = Linux ] && [ -z "${DISPLAY:-}" ]; then
  install_missing "${VIRTUAL_SCREEN_PACKAGES[@]}"

  # Xvfb names its display once it is ready. It ends with this process, but Ctrl+C must not reach it before the game.
  read -r number < <(exec setsid setpriv --pdeathsig TERM Xvfb -displayfd 1 -screen 0 2560x2560x24 -nolisten tcp 2>/dev/null)
  export DISPLAY=":$number"
  echo "There is no display, so Zorquel runs on the virtual screen $DISPLAY. Only its log will show; Ctrl+C ends it."
fi

exec dotnet run --configuration Release --project sandbox/Zorquel.Sandbox
