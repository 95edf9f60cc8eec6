#!/usr/bin/env bash
# Installs what is missing, builds everything, checks the formatting and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/packages.sh

require_dotnet
install_missing "${WINDOW_PACKAGES[@]}" "${VIRTUAL_SCREEN_PACKAGES[@]}" "${WINDOW_MANAGER_PACKAGES[@]}" "${SOUND_SERVER_PACKAGES[@]}"

dotnet build Zorquel.slnx --configuration Release --disable-build-servers
dotnet format Zorquel.slnx --verify-no-changes --no-restore

status=0
dotnet test --solution Zorquel.slnx --configuration Release --no-build --no-ansi --no-progress --timeout 10m |
  tee artifacts/test.log || status=$?

awk '$1 == "succeeded:" { passed = $2 } $1 == "failed:" { failed = $2 } END { print passed + 0 " passed, " failed + 0 " failed" }' \
  artifacts/test.log
exit "$status"
