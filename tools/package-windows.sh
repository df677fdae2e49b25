#!/usr/bin/env bash
# Builds the Windows packages, on Linux: the game published for win-x64 (a windowed zelmar.exe
# with the runtime, raylib, the fonts, the shipped settings and the licences beside it), as
#   artifacts/zelmar-windows-x64-setup.exe   a per-user installer, made with nsis
#   artifacts/zelmar-windows-x64.zip         the same folder, to unpack and run anywhere
# Needs the .NET SDK, nsis and zip (Debian: nsis zip).
#
#   bash tools/package-windows.sh
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
project="$root/src/Zelmar.Desktop/Zelmar.Desktop.csproj"
publish="$root/artifacts/publish/win-x64"
package="$root/artifacts/package/windows"
stage="$package/Zelmar"
installer="$root/artifacts/zelmar-windows-x64-setup.exe"
zipfile="$root/artifacts/zelmar-windows-x64.zip"

rm -rf "$publish" "$package" "$installer" "$zipfile"
# The committed lock files hold what the build and the tests restore; a release's restore adds
# its system's runtime (and on Linux the ahead-of-time compiler), which the SDK in global.json
# chooses, and writes its own lock file under obj/.
dotnet publish "$project" -p:PublishProfile=win-x64 -nologo -p:NuGetLockFilePath=obj/release.packages.lock.json
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)

# What the game runs with; the menu icons are the Linux package's (the program carries its own).
mkdir -p "$stage"
cp -R "$publish/." "$stage/"
rm -rf "$stage/Assets/Icons"

# The uninstaller removes these files and folders, and nothing else. The names are the build's
# own; one that could not be written inside the script's quotes stops the build.
files="$package/files.nsh"
(
    cd "$stage"
    find . -type f | LC_ALL=C sort | while read -r file; do
        [[ $file =~ ^[./A-Za-z0-9_-]+$ ]] || { echo "Cannot list $file for the uninstaller." >&2; exit 1; }
        printf 'Delete "$INSTDIR\\%s"\n' "$(printf '%s' "${file#./}" | tr / '\\')"
    done
    find . -mindepth 1 -type d | LC_ALL=C sort -r | while read -r folder; do
        printf 'RMDir "$INSTDIR\\%s"\n' "$(printf '%s' "${folder#./}" | tr / '\\')"
    done
) >"$files"

makensis -V2 -INPUTCHARSET UTF8 \
    -DVERSION="$version" -DSTAGE="$stage" -DFILES="$files" \
    -DICON="$root/src/Zelmar.Desktop/Assets/Icons/zelmar.ico" -DOUTFILE="$installer" \
    "$root/tools/windows/zelmar.nsi"

(cd "$package" && zip -qrX "$zipfile" Zelmar)
echo "$installer"
echo "$zipfile"
