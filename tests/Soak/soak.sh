#!/usr/bin/env bash
# Plays combat levels in a row headless on the real scene (level 10 on, enemies on, the greedy bot's hand), by way
# of the loadout screen after every run, and prints one line per run as it ends: how it ended, on which level, the
# error lines it logged, the objects no pool holds (counted on the loadout screen, where all of the run is put
# away), its longest stand-still in game time, and the process's RSS. Fails on any error, a runner standing still
# for more than 5 s of a run, or objects piling up outside the pools. The test suite plays a short version.
# TRELLAN_SOAK_DETAIL=1 adds what the scene holds after each run (objects, pooled copies, renderers, tweens...).
#   tests/Soak/soak.sh [RUNS] [SEED]
set -euo pipefail
cd "$(dirname "$0")/../.."
export PATH="$HOME/.dotnet:$PATH"
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
export TRELLAN_SOAK_RUNS="${1:-200}" TRELLAN_SOAK_SEED="${2:-3}" TRELLAN_SOAK_LOG="$log"
tail -n +1 -f "$log" &
tailer=$!
status=0
dotnet test tests/Tests.csproj --filter "FullyQualifiedName~Trellan.Tests.Soak.SoakTests" >/dev/null 2>&1 || status=$?
sleep 1
kill "$tailer" 2>/dev/null || true
[ "$status" -eq 0 ] && echo "soak: passed" || echo "soak: FAILED (exit $status)"
exit "$status"
