#!/usr/bin/env bash
# Checks a Linux release archive as a player without .NET gets it: unpacked into an empty folder, run headless for
# 600 frames and asked for its save with `save show`, with no dotnet on PATH and no .NET variables set.
#   release/check.sh dist/Trellan-linux-x64.tar.gz
set -euo pipefail
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir "$work/unpacked" "$work/data" "$work/bin"
tar -C "$work/unpacked" -xzf "$archive"
game=$(echo "$work"/unpacked/Trellan-*/Trellan)
[ -x "$game" ] || { echo "release/check.sh: no Trellan program in $archive" >&2; exit 1; }
for f in README.md trellan.desktop trellan.png fonts/DejaVuSans-Bold.ttf libraylib.so; do
  [ -e "$(dirname "$game")/$f" ] || { echo "release/check.sh: $f is missing from $archive" >&2; exit 1; }
done
# A PATH with only what a shell script needs here, and no dotnet on it.
for tool in sh env; do ln -s "$(command -v $tool)" "$work/bin/$tool"; done
clean=(env -i HOME="$work" PATH="$work/bin" LANG=C.UTF-8)
if "${clean[@]}" sh -c 'command -v dotnet' >/dev/null; then echo "release/check.sh: dotnet is still on PATH" >&2; exit 1; fi
"${clean[@]}" "$game" --headless --frames 600 --seed 1 --data-dir "$work/data"
"${clean[@]}" "$game" save show --data-dir "$work/data" >"$work/save.json"
grep -q '"Level"' "$work/save.json" || { echo "release/check.sh: save show printed no save record" >&2; cat "$work/save.json" >&2; exit 1; }
echo "release/check.sh: $(basename "$archive") ran 600 frames headless and showed its save without .NET"
