#!/usr/bin/env bash
# Builds the Linux package: the game compiled ahead of time for linux-x64, with raylib, its
# fonts, icons, shipped settings and licences, a desktop entry and the install scripts, as
# artifacts/zelmar-linux-x64.tar.gz. Needs the .NET SDK, clang or gcc, and zlib's headers
# (Debian: clang or gcc, zlib1g-dev).
#
#   bash tools/package-linux.sh
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
publish="$root/artifacts/publish/linux-x64"
stage="$root/artifacts/package/zelmar"
tarball="$root/artifacts/zelmar-linux-x64.tar.gz"

rm -rf "$publish" "$stage"
# The committed lock files hold what the build and the tests restore; a release's restore adds
# its system's runtime (and on Linux the ahead-of-time compiler), which the SDK in global.json
# chooses, and writes its own lock file under obj/.
dotnet publish "$root/src/Zelmar.Desktop/Zelmar.Desktop.csproj" -p:PublishProfile=linux-x64 -nologo -p:NuGetLockFilePath=obj/release.packages.lock.json

mkdir -p "$stage/game"
# Only what the game runs with: the native program, raylib, the assets and the licences.
cp "$publish/Zelmar.Desktop" "$publish/libraylib.so" "$publish/NOTICE-wordlists.md" "$stage/game/"
cp -r "$publish/Assets" "$stage/game/"
cp "$root/tools/linux/install.sh" "$root/tools/linux/uninstall.sh" "$root/tools/linux/zelmar.desktop" "$stage/"
chmod +x "$stage/install.sh" "$stage/uninstall.sh" "$stage/game/Zelmar.Desktop"

tar -C "$root/artifacts/package" -czf "$tarball" zelmar
echo "$tarball"
