#!/usr/bin/env bash
# Runs the window test under a virtual X server with Mesa's software GL (setup.sh installs xvfb and the GL libraries).
set -euo pipefail
cd "$(dirname "$0")/.."
export PATH="$HOME/.dotnet:$PATH"
dotnet build tests/Tests.csproj
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Tests.csproj --no-build --filter "FullyQualifiedName~Trellan.Tests.Desktop.WindowTest"
