#!/usr/bin/env bash
# Builds the macOS packages, on Linux: for arm64 (Apple silicon) and x64 (Intel) the game
# published for that system, made into the application bundle Зелмар.app (Info.plist, the icon
# as zelmar.icns, the program with the runtime, raylib, the fonts, the shipped settings and the
# licences in Contents/MacOS), each zipped as
#   artifacts/zelmar-macos-arm64.zip   artifacts/zelmar-macos-x64.zip
# The bundle asks for the newest macOS that any of its libraries was built for (raylib's). It
# is not signed. Needs the .NET SDK, png2icns and zip (Debian: icnsutils zip).
#
#   bash tools/package-macos.sh
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
project="$root/src/Zelmar.Desktop/Zelmar.Desktop.csproj"
icons="$root/src/Zelmar.Desktop/Assets/Icons"
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)

# A 32-bit little-endian number of a file, at a byte offset.
u32() { od -An -t u4 -j "$2" -N 4 "$1" | tr -d ' '; }

# The macOS version a 64-bit Mach-O file was built for, as a number (major << 16 | minor << 8 |
# patch): the minos of its LC_BUILD_VERSION, or its LC_VERSION_MIN_MACOSX; 0 when it has neither.
built_for() {
    local file=$1 at=32 i command
    local count
    count=$(u32 "$file" 16)
    for ((i = 0; i < count; i++)); do
        command=$(u32 "$file" "$at")
        case $command in
            50) u32 "$file" $((at + 12)); return ;;
            36) u32 "$file" $((at + 8)); return ;;
        esac
        at=$((at + $(u32 "$file" $((at + 4)))))
    done
    echo 0
}

for arch in arm64 x64; do
    publish="$root/artifacts/publish/osx-$arch"
    package="$root/artifacts/package/macos-$arch"
    app="$package/Зелмар.app"
    zipfile="$root/artifacts/zelmar-macos-$arch.zip"
    rm -rf "$publish" "$package" "$zipfile"
    # The committed lock files hold what the build and the tests restore; a release's restore adds
    # its system's runtime (and on Linux the ahead-of-time compiler), which the SDK in global.json
    # chooses, and writes its own lock file under obj/.
    dotnet publish "$project" -p:PublishProfile="osx-$arch" -nologo -p:NuGetLockFilePath=obj/release.packages.lock.json

    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    cp -R "$publish/." "$app/Contents/MacOS/"
    rm -rf "$app/Contents/MacOS/Assets/Icons"
    find "$app/Contents/MacOS" -name '*.pdb' -delete
    png2icns "$app/Contents/Resources/zelmar.icns" \
        "$icons/zelmar-16.png" "$icons/zelmar-32.png" "$icons/zelmar-48.png" \
        "$icons/zelmar-128.png" "$icons/zelmar-256.png" "$icons/zelmar-512.png" >/dev/null

    newest=0
    while IFS= read -r -d '' file; do
        if [[ $(od -An -t x1 -N 4 "$file" | tr -d ' ') == cffaedfe ]]; then
            version_of=$(built_for "$file")
            ((version_of > newest)) && newest=$version_of
        fi
    done < <(find "$app/Contents/MacOS" -type f -print0)
    ((newest > 0)) || { echo "No library of the bundle names the macOS it needs." >&2; exit 1; }
    minimum="$((newest >> 16)).$(((newest >> 8) & 255))"
    (((newest & 255) > 0)) && minimum="$minimum.$((newest & 255))"

    sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_MACOS@/$minimum/" "$root/tools/macos/Info.plist" >"$app/Contents/Info.plist"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    chmod +x "$app/Contents/MacOS/Zelmar.Desktop"
    (cd "$package" && zip -qryX "$zipfile" "Зелмар.app")
    echo "$zipfile (macOS $minimum or later)"
done
