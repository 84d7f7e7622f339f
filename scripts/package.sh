#!/usr/bin/env bash
# Builds the desktop app for linux-x64 as one self-contained executable (the .NET runtime inside it; raylib,
# SkiaSharp and SQLite's native libraries beside it) and packs it with its icon, its desktop entry and
# install.sh into dist/zelquist-<version>-linux-x64.tar.gz (or into the folder --out names).
# The build has its own output folders (artifacts/package), so it never touches the solution's bin and obj.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
out="$root/dist"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    -h|--help) echo "usage: scripts/package.sh [--out FOLDER]"; exit 0 ;;
    *) echo "package.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out="$(cd "$out" && pwd)"

project=src/Zelquist/Zelquist.csproj
version="$(dotnet msbuild "$project" -nologo -getProperty:Version)"
name="zelquist-$version-linux-x64"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# No build servers: they would outlive this script holding its output open (a test reading it would wait on them).
dotnet publish "$project" -c Release -r linux-x64 --self-contained -p:PublishSingleFile=true -p:DebugType=none \
    --artifacts-path "$root/artifacts/package" -o "$work/publish" --disable-build-servers -nologo -v q

stage="$work/$name"
app="$stage/lib/zelquist"
mkdir -p "$stage/lib"
cp -a "$work/publish" "$app"
# The server project's runtime settings come along because it is a program too; the app does not read them.
find "$app" \( -name '*.runtimeconfig.json' -o -name '*.pdb' \) -delete
test -x "$app/Zelquist"
# The entry and icon for a system-wide install, written by the app itself; install.sh writes the user's own.
"$app/Zelquist" --write-desktop-files "$stage/share" >/dev/null
install -m 0755 scripts/package/install.sh "$stage/install.sh"

tar -C "$work" -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz"
