#!/usr/bin/env bash
# Installs what building, running and testing the game needs on Debian or Ubuntu.
set -euo pipefail

SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi

packages="xvfb xauth libgl1 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 fonts-dejavu-core ca-certificates curl zip"
missing=""
for p in $packages; do
  dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"
done
if [ -n "$missing" ]; then
  $SUDO apt-get update
  # libasound2 is named libasound2t64 on newer releases
  $SUDO apt-get install -y $missing || $SUDO apt-get install -y ${missing/libasound2/libasound2t64}
fi

# An SDK that an earlier run installed into ~/.dotnet counts, on PATH or not.
export PATH="$HOME/.dotnet:$PATH"
if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks | grep -q '^10\.'; then
  installer=$(mktemp)
  curl -sSL https://dot.net/v1/dotnet-install.sh -o "$installer"
  bash "$installer" --channel 10.0 --install-dir "$HOME/.dotnet"
  rm -f "$installer"
  echo "Installed the .NET SDK in ~/.dotnet; add it to PATH: export PATH=\"\$HOME/.dotnet:\$PATH\""
fi
