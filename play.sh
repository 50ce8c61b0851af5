#!/usr/bin/env bash
# Sets up a fresh machine (see setup.sh) and starts the game; extra arguments go to the game (e.g. --size 720x1280).
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh
export PATH="$HOME/.dotnet:$PATH"
# Without a display the game suggests running this script under xvfb-run.
export TRELLAN_LAUNCHER="./play.sh"
exec dotnet run -c Release --project desktop -- "$@"
