#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian machine: the .NET SDK is expected on PATH;
# this adds Xvfb (a display for window tests), Mesa's GL, fontconfig and the Noto fonts for all twelve languages,
# desktop-file-utils (to check the menu entry), qemu-user-static (the published-build check runs the linux-arm64
# build with it), curl (it also hands that build's run to a world server), PostgreSQL (the world server's tests start a
# throwaway cluster of it) and restores the NuGet packages.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 fontconfig fonts-noto-core fonts-noto-cjk
          libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libasound2 desktop-file-utils qemu-user-static
          postgresql curl)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null; then
  echo "setup: the .NET 10 SDK is needed (https://dotnet.microsoft.com); 'dotnet' is not on PATH" >&2
  exit 1
fi
# ICU (line breaking and bidi through icu.net): .NET itself needs it, but a trimmed image may lack it.
if ! ldconfig -p | grep -q 'libicuuc\.so\.[0-9]'; then
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  icu=$(apt-cache pkgnames libicu | grep -E '^libicu[0-9]+$' | sort -V | tail -1)
  echo "setup: installing $icu"
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "$icu" >/dev/null
fi

dotnet restore HeapHustle.slnx --nologo -v q
