#!/usr/bin/env bash
# Builds self-contained, ReadyToRun releases of the game into dist/: one archive per runtime identifier,
# dist/Trellan-RID.tar.gz (.zip for Windows), holding the program, its native libraries, the font, a README and,
# for Linux, a .desktop entry and the icon. A player needs no .NET installation to run them.
#   ./publish.sh [RID...]        default: linux-x64 win-x64 osx-arm64
set -euo pipefail
cd "$(dirname "$0")"
export PATH="$HOME/.dotnet:$PATH" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
[ -f "$font" ] || { echo "publish.sh: $font is missing (./setup.sh installs fonts-dejavu-core)" >&2; exit 1; }
command -v zip >/dev/null 2>&1 || { echo "publish.sh: zip is missing (./setup.sh installs it)" >&2; exit 1; }

mkdir -p dist
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*|win-*|osx-*) ;;
    *) echo "publish.sh: unknown runtime \"$rid\" (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
  esac
  stage=$(mktemp -d)
  folder="$stage/Trellan-$rid"
  echo "publish.sh: $rid"
  dotnet publish desktop/Desktop.csproj -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:PublishReadyToRun=true -p:DebugType=none -p:TrellanLauncher=./Trellan -o "$folder"
  # The program is called Trellan; the host finds its assembly by the name built into it, not by its own.
  exe=""; [[ $rid == win-* ]] && exe=".exe"
  mv "$folder/Trellan.Desktop$exe" "$folder/Trellan$exe"
  mkdir -p "$folder/fonts"
  cp "$font" "$folder/fonts/"
  [ -f "$font_licence" ] && cp "$font_licence" "$folder/fonts/LICENSE-DejaVu.txt"
  cp release/README.md "$folder/README.md"
  if [[ $rid == linux-* ]]; then
    cp release/trellan.desktop release/trellan.png "$folder/"
    cp release/install-desktop-entry.sh "$folder/"
  fi
  rm -f "dist/Trellan-$rid.tar.gz" "dist/Trellan-$rid.zip"
  if [[ $rid == win-* ]]; then
    (cd "$stage" && zip -qr "$OLDPWD/dist/Trellan-$rid.zip" "Trellan-$rid")
    echo "publish.sh: dist/Trellan-$rid.zip"
  else
    tar -C "$stage" -czf "dist/Trellan-$rid.tar.gz" "Trellan-$rid"
    echo "publish.sh: dist/Trellan-$rid.tar.gz"
  fi
  rm -rf "$stage"
done
