#!/usr/bin/env bash
# Plays the screenshot scripts docs/screenshots/scripts/*.txt (or only the NAMEs given), each in a window on a
# virtual X server of its own with a fresh data folder, and writes their pictures; fails when any script fails.
#   docs/screenshots/shoot.sh [NAME...]          SHOTS_JOBS=N sets how many play at once (default 4)
# The header lines a script may hold are described in docs/screenshots/README.md.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
cd "$root"
export PATH="$HOME/.dotnet:$PATH" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
scripts=docs/screenshots/scripts
jobs=${SHOTS_JOBS:-4}
limit=${SHOTS_TIMEOUT:-240}
started=$SECONDS

names=("$@")
if [ ${#names[@]} -eq 0 ]; then
  for f in "$scripts"/*.txt; do names+=("$(basename "$f" .txt)"); done
fi
for n in "${names[@]}"; do
  [ -f "$scripts/$n.txt" ] || { echo "shoot.sh: no script $scripts/$n.txt" >&2; exit 2; }
done

# The value of a header line ("# args: ...") of a script, or nothing.
header() { sed -n "s/^# $2: *//p" "$scripts/$1.txt" | head -n 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build desktop/Desktop.csproj -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
game=desktop/bin/Debug/net10.0/Trellan.Desktop.dll

# Setups write the data folders and hosts are built one at a time, before the windows open: builds of the same
# project at once would trip over each other.
declare -A built
for n in "${names[@]}"; do
  mkdir -p "$work/$n/data"
  setup=$(header "$n" setup)
  if [ -n "$setup" ]; then
    read -r -a words <<<"$setup"
    if ! dotnet run "$scripts/${words[0]}" -- "$work/$n/data" "${words[@]:1}" >"$work/$n/setup.log" 2>&1; then
      echo "FAILED $n: its setup ${words[0]} failed"; cat "$work/$n/setup.log"; exit 1
    fi
  fi
  host=$(header "$n" host)
  if [ -n "$host" ]; then
    read -r -a words <<<"$host"
    if [ -z "${built[${words[0]}]:-}" ]; then
      dotnet build "$scripts/${words[0]}" -nologo -v quiet >"$work/$n/host-build.log" 2>&1 \
        || { echo "FAILED $n: its host ${words[0]} does not build"; cat "$work/$n/host-build.log"; exit 1; }
      built[${words[0]}]=1
    fi
  fi
done

# Plays one script on an X server of its own (Xvfb picks a free display number itself: no race with other servers).
play() {
  local n=$1 dir=$work/$1 rc=0 xpid
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$dir/display" 2>"$dir/xvfb.log" &
  xpid=$!
  for _ in $(seq 100); do [ -s "$dir/display" ] && break; sleep 0.1; done
  if [ ! -s "$dir/display" ]; then
    echo "Xvfb did not start" >"$dir/game.log"; kill "$xpid" 2>/dev/null || true; return 1
  fi
  local -a command
  local host; host=$(header "$n" host)
  read -r -a args <<<"$(header "$n" args)"
  if [ -n "$host" ]; then
    read -r -a words <<<"$host"
    command=(dotnet run --no-build "$scripts/${words[0]}" -- "$dir/data" "$scripts/$n.txt" "${words[@]:1}")
  else
    # Anti-aliased as on a graphics card, though the virtual server's renderer is a software one.
    command=(dotnet "$game" --antialias on "${args[@]}" --data-dir "$dir/data" --script "$scripts/$n.txt")
  fi
  DISPLAY=":$(head -n 1 "$dir/display")" timeout "$limit" "${command[@]}" >"$dir/game.log" 2>&1 || rc=$?
  kill "$xpid" 2>/dev/null || true
  wait "$xpid" 2>/dev/null || true
  return $rc
}

run_one() {
  local n=$1 t=$SECONDS
  if play "$n"; then
    echo "ok     $n ($((SECONDS - t)) s)"
  else
    echo "FAILED $n ($((SECONDS - t)) s):"; sed 's/^/    /' "$work/$n/game.log" | tail -n 20
    touch "$work/$n/failed"
  fi
}

for n in "${names[@]}"; do
  while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n || true; done
  run_one "$n" &
done
wait

failed=0
for n in "${names[@]}"; do [ -e "$work/$n/failed" ] && failed=$((failed + 1)); done
echo "shoot.sh: ${#names[@]} scripts, $failed failed, $((SECONDS - started)) s"
[ "$failed" -eq 0 ]
