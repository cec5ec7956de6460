#!/usr/bin/env bash
# Self-contained release folders: artifacts/<rid>/ for each runtime named (all three by default).
# Each holds the game (Selvor, Selvor.exe on Windows), the .NET runtime, the window library's
# native file for that system and the font; the Linux folder also a desktop entry and its icon.
# Usage: scripts/publish.sh [linux-x64] [win-x64] [osx-arm64]
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) native=libraylib.so; exe=Selvor.Desktop; name=Selvor ;;
    win-*)   native=raylib.dll; exe=Selvor.Desktop.exe; name=Selvor.exe ;;
    osx-*)   native=libraylib.dylib; exe=Selvor.Desktop; name=Selvor ;;
    *) echo "publish: unknown runtime '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  out="artifacts/$rid"
  rm -rf "$out"
  echo "publish: $rid -> $out"
  dotnet publish src/Selvor.Desktop -c Release -r "$rid" --self-contained -o "$out" -p:DebugType=none -nologo -v quiet
  # The launcher finds its program by the name built into it, so it may carry the game's name.
  mv "$out/$exe" "$out/$name"
  test -f "$out/$native" || { echo "publish: $rid: the window library ($native) is missing from $out" >&2; exit 1; }
  test -f "$out/assets/fonts/"*.ttf || { echo "publish: $rid: the HUD font is missing from $out" >&2; exit 1; }
  if [ "$rid" = linux-x64 ] && [ "$(uname -s -m)" = "Linux x86_64" ]; then
    "$out/Selvor" --write-icon "$out/selvor.png" >/dev/null
    cp packaging/linux/selvor.desktop packaging/linux/install-desktop-entry.sh "$out/"
    chmod +x "$out/install-desktop-entry.sh"
  fi
  echo "publish: $rid ok ($(du -sh "$out" | cut -f1))"
done
