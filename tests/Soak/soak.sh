#!/usr/bin/env bash
# Plays 30 runs in a row headless on the real scene (start, steer toward the middle, win or lose, next level or
# restart) and prints how each ended and what the pools hold. The test suite plays a short version of the same.
#   tests/Soak/soak.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
export PATH="$HOME/.dotnet:$PATH"
TRELLAN_SOAK_RUNS="${1:-30}" exec dotnet test tests/Tests.csproj --filter "FullyQualifiedName~Trellan.Tests.Soak.SoakTests" \
    --logger "console;verbosity=detailed"
