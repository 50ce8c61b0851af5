#!/usr/bin/env bash
# Sets up a fresh machine (see setup.sh) and runs every test; the window test starts its own virtual X server.
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh
export PATH="$HOME/.dotnet:$PATH"
exec dotnet test tests/Tests.csproj "$@"
