#!/usr/bin/env bash
# Adds Trellan to the applications menu: the entry (pointing at this folder) and its icon under ~/.local/share.
set -euo pipefail
dir=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$dir/trellan.png" "$data/icons/hicolor/256x256/apps/trellan.png"
sed "s|^Exec=.*|Exec=\"$dir/Trellan\"|; s|^Icon=.*|Icon=trellan|" "$dir/trellan.desktop" | sed "/^Exec=/a Path=$dir" >"$data/applications/trellan.desktop"
echo "Trellan is in the applications menu ($data/applications/trellan.desktop)."
