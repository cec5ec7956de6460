#!/usr/bin/env bash
# Self-contained release folders: artifacts/<rid>/ for each runtime named (all three by default).
# Each holds the game (Selvor, Selvor.exe on Windows), the .NET runtime, the window library's
# native file for that system and the font; the Linux folder also a desktop entry and its icon.
# With --native, the Linux folder artifacts/linux-x64-native/ instead holds the game compiled ahead
# to one native program (no .NET runtime inside; README, Native build); it is built on Linux only.
# Usage: scripts/publish.sh [linux-x64] [win-x64] [osx-arm64]
#        scripts/publish.sh --native
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "${1:-}" = --native ]; then
  [ "$(uname -s -m)" = "Linux x86_64" ] || { echo "publish: the native build is made on Linux x86-64 only" >&2; exit 2; }
  # The native linker step needs clang and zlib's headers, from the distribution's packages.
  if ! command -v clang >/dev/null || [ ! -f /usr/include/zlib.h ]; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
      apt-get update -qq && apt-get install -y -qq clang zlib1g-dev >/dev/null
    else
      echo "publish: the native build needs clang and zlib's headers (Debian: apt-get install clang zlib1g-dev)" >&2; exit 1
    fi
  fi
  out=artifacts/linux-x64-native
  rm -rf "$out"
  echo "publish: linux-x64 native -> $out"
  dotnet publish src/Selvor.Desktop -c Release -r linux-x64 -p:SelvorNative=true -o "$out" -p:DebugType=none -nologo -v quiet
  mv "$out/Selvor.Desktop" "$out/Selvor"
  test -f "$out/libraylib.so" || { echo "publish: native: the window library is missing from $out" >&2; exit 1; }
  "$out/Selvor" --write-icon "$out/selvor.png" >/dev/null
  cp packaging/linux/selvor.desktop packaging/linux/install-desktop-entry.sh "$out/"
  chmod +x "$out/install-desktop-entry.sh"
  echo "publish: linux-x64 native ok ($(du -sh "$out" | cut -f1))"
  exit 0
fi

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
