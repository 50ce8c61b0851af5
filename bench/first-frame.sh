#!/usr/bin/env bash
# Time from start to the first frame (a run of one frame, quit included), headless and in a window on a virtual X
# server, of the linux-x64 release (dist/, ./publish.sh linux-x64) against `dotnet run -c Release`, as play.sh starts
# it, and the built assembly run by dotnet. Prints "first_frame.CASE_ms: p50 (min..max of N)" lines.   bench/first-frame.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
export PATH="$HOME/.dotnet:$PATH" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
runs=${1:-5}
work=$(mktemp -d)
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xpid=$!
trap 'kill $xpid 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
display=":$(head -n 1 "$work/display")"
[ -f dist/Trellan-linux-x64.tar.gz ] || ./publish.sh linux-x64 >/dev/null
tar -C "$work" -xzf dist/Trellan-linux-x64.tar.gz
release="$work/Trellan-linux-x64/Trellan"
dotnet build -c Release desktop/Desktop.csproj -nologo -v quiet >/dev/null

measure() {
  local name=$1; shift
  local -a times=()
  for i in $(seq "$runs"); do
    rm -rf "$work/data"
    local t0 t1
    t0=$(date +%s%N)
    "$@" --frames 1 --data-dir "$work/data" >/dev/null 2>&1
    t1=$(date +%s%N)
    times+=($(( (t1 - t0) / 1000000 )))
  done
  local sorted; sorted=$(printf '%s\n' "${times[@]}" | sort -n)
  echo "first_frame.${name}_ms: $(echo "$sorted" | sed -n "$(( (runs + 1) / 2 ))p") ms ($(echo "$sorted" | head -n 1)..$(echo "$sorted" | tail -n 1) of $runs)"
}

# The built assembly started by dotnet itself (JIT, no build check) tells ReadyToRun's share from dotnet run's.
dll=desktop/bin/Release/net10.0/Trellan.Desktop.dll
measure release_headless "$release" --headless
measure dotnet_dll_headless dotnet "$dll" --headless
measure dotnet_run_headless dotnet run -c Release --project desktop -- --headless
DISPLAY=$display measure release_window "$release"
DISPLAY=$display measure dotnet_dll_window dotnet "$dll"
DISPLAY=$display measure dotnet_run_window dotnet run -c Release --project desktop --
