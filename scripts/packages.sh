# Sourced by run.sh and test.sh: what they need of the system, and how to get it on Debian and its relatives.

WINDOW_PACKAGES=(libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2)
VIRTUAL_SCREEN_PACKAGES=(xvfb)
WINDOW_MANAGER_PACKAGES=(openbox)
# The tests play into a sound server of their own, and stop it under the program.
SOUND_SERVER_PACKAGES=(pulseaudio pulseaudio-utils)

require_dotnet() {
  if ! command -v dotnet >/dev/null; then
    echo "The .NET 10 SDK is needed, and there is no dotnet on the PATH." >&2
    exit 1
  fi
}

install_missing() {
  # Other systems have other names for these, and a desktop has them already.
  command -v apt-get >/dev/null || return 0

  local package missing=() as_root=()
  for package in "$@"; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q 'ok installed' || missing+=("$package")
  done
  [ ${#missing[@]} -gt 0 ] || return 0

  echo "Installing missing system packages: ${missing[*]}"
  [ "$(id -u)" -eq 0 ] || as_root=(sudo)
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}
