#!/usr/bin/env bash
# Publishes the game for players: a self-contained build per platform (raylib's native library, the fonts and sounds
# inside; no SDK needed to run it), compiled ahead of time, and packed as an archive a player unpacks and runs. Linux
# gets one native executable (NativeAOT: it needs clang and zlib1g-dev); NativeAOT cannot cross-compile to another
# system, so Windows gets the runtime and the game precompiled together as one composite ReadyToRun image.
#   dist/hollow-house-VERSION-linux-x64/ and .tar.gz   (with install.sh, uninstall.sh and the menu entry and icon)
#   dist/hollow-house-VERSION-win-x64/ and .zip
# Usage: scripts/publish.sh [RID...]    linux-x64 and win-x64 by default
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ -n "$version" ] || { echo "error: no <Version> in Directory.Build.props." >&2; exit 1; }
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

zip_folder() {
  # zip where it is installed (Debian: zip), else Python's own zipfile.
  if command -v zip >/dev/null; then (cd dist && rm -f "$1.zip" && zip -qr -X "$1.zip" "$1")
  elif command -v python3 >/dev/null; then (cd dist && rm -f "$1.zip" && python3 -m zipfile -c "$1.zip" "$1")
  else echo "error: packing a zip needs zip (Debian: zip) or python3." >&2; exit 1
  fi
}

mkdir -p dist
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "error: '$rid' is not a platform this game is built for (linux-x64, win-x64)." >&2; exit 2 ;; esac
  name="hollow-house-$version-$rid"
  out="dist/$name"
  rm -rf "$out"
  echo "Publishing $name ..."
  if [ "$rid" = linux-x64 ]; then
    command -v clang >/dev/null || { echo "error: NativeAOT links with clang (Debian: clang zlib1g-dev)." >&2; exit 1; }
    dotnet publish src/HollowHouse.Desktop -c Release -r "$rid" --self-contained -p:PublishAot=true -o "$out" --nologo -v quiet
    # The native executable's separate symbols and the managed pdbs are no use to a player.
    rm -f "$out"/*.dbg "$out"/*.pdb
  else
    dotnet publish src/HollowHouse.Desktop -c Release -r "$rid" --self-contained \
      -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -o "$out" --nologo -v quiet
  fi
  if [ "$rid" = linux-x64 ]; then
    mkdir -p "$out/share"
    cp packaging/linux/hollow-house.desktop "$out/share/"
    cp -r packaging/linux/icons "$out/share/"
    cp scripts/install.sh scripts/uninstall.sh "$out/"
    tar -C dist -czf "dist/$name.tar.gz" "$name"
    echo "  dist/$name.tar.gz  $(du -h "dist/$name.tar.gz" | cut -f1)"
  else
    zip_folder "$name"
    echo "  dist/$name.zip  $(du -h "dist/$name.zip" | cut -f1)"
  fi
done
