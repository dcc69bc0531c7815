#!/usr/bin/env bash
# Makes a folder with the Debian arm64 libraries the linux-arm64 build needs at run time (C and C++ runtimes, ICU,
# zlib, OpenSSL, fontconfig and FreeType), so that build can run on this x86-64 machine under
# `qemu-aarch64-static -L FOLDER`. The packages come from the machine's own apt sources, fetched and unpacked with a
# private apt state: the machine's package configuration is left as it is. Cached: a second call with the same
# release and packages does nothing. Prints the folder.
#   scripts/arm64-root.sh [FOLDER]   (default: dist/.cache/arm64-root)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dest=${1:-$root/dist/.cache/arm64-root}
packages=(libc6 libstdc++6 libgcc-s1 zlib1g libssl3 libfontconfig1 libfreetype6 libexpat1 libpng16-16 libbrotli1 libuuid1)
stamp="$(. /etc/os-release 2>/dev/null && echo "${VERSION_CODENAME:-}") ${packages[*]}"
if [ -f "$dest/.made" ] && [ "$(cat "$dest/.made")" = "$stamp" ]; then echo "$dest"; exit 0; fi

apt=$(mktemp -d)
trap 'rm -rf "$apt"' EXIT
mkdir -p "$apt/lists/partial" "$apt/cache/archives/partial" "$apt/debs"
touch "$apt/status"
opts=(-o Dir::State::Lists="$apt/lists" -o Dir::State::status="$apt/status" -o Dir::Cache="$apt/cache"
      -o APT::Architecture=arm64 -o APT::Architectures::=arm64 -o APT::Sandbox::User=root -qq)
apt-get "${opts[@]}" update >&2
# ICU's package carries its major version in its name.
icu=$(apt-cache "${opts[@]}" pkgnames libicu | grep -E '^libicu[0-9]+$' | sort -V | tail -1)
[ -n "$icu" ] || { echo "arm64-root: the apt sources offer no arm64 ICU package" >&2; exit 1; }
# Later suites renamed some libraries with a "t64" ending (64-bit time).
names=("$icu")
for p in "${packages[@]}"; do
  if apt-cache "${opts[@]}" show "$p" >/dev/null 2>&1; then names+=("$p"); else names+=("${p}t64"); fi
done
(cd "$apt/debs" && apt-get "${opts[@]}" download "${names[@]}" >&2)

rm -rf "$dest.new"
mkdir -p "$dest.new"
for deb in "$apt"/debs/*.deb; do dpkg-deb -x "$deb" "$dest.new"; done
[ -e "$dest.new/lib/ld-linux-aarch64.so.1" ] || { echo "arm64-root: the unpacked folder has no arm64 loader" >&2; exit 1; }
echo "$stamp" > "$dest.new/.made"
rm -rf "$dest"
mv "$dest.new" "$dest"
echo "$dest"
