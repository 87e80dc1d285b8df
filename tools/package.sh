#!/usr/bin/env bash
# Makes the release archive dist/cubefall-<version>-linux-x64.tar.gz: the game published
# self-contained for linux-x64 (ReadyToRun, framework trimmed), content/ in place, raylib's native
# library beside it, the companion services as their own self-contained program, a launcher, a
# menu entry, icons and install/uninstall scripts. Needs the .NET SDK; the archive does not.
#
# The same commit gives the same file list and the same bytes: file times are the commit's date,
# owners are 0, entries are sorted, gzip writes no name or time, and source paths are mapped.
#   bash tools/package.sh            build the archive
#   bash tools/package.sh --out DIR  put it in DIR instead of dist/
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
root="$(pwd)"

out="$root/dist"
while (($# > 0)); do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    -h | --help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rid=linux-x64
version="$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version -nologo)"
name="cubefall-$version-$rid"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
app="$stage/$name"
mkdir -p "$app"

# Times of every file in the archive: the commit's date (or now, outside a git checkout).
epoch="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"

# Our assemblies are not trimmed (the engine finds component methods and fields by name), only the
# framework's: TrimMode=partial. No PDBs; source paths mapped so the checkout's path leaves no trace.
publish=(-c Release -r "$rid" --self-contained
  -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial
  -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true
  -p:DebugType=none -p:DebugSymbols=false -p:ContinuousIntegrationBuild=true
  -p:GenerateDocumentationFile=false --nologo -v quiet)

echo "package: game $version"
dotnet publish src/Desktop/Desktop.csproj "${publish[@]}" -o "$app/game"
# Each program keeps only its own part of content/.
rm -rf "$app/game/content/CopyContent.targets" "$app/game/content/services"

services_exe=""
services_proj="$(find src/Services -maxdepth 1 -name '*.csproj' 2>/dev/null | head -n 1 || true)"
if [[ -n $services_proj ]]; then
  echo "package: services"
  services_exe="$(dotnet msbuild "$services_proj" -getProperty:AssemblyName -nologo)"
  # The web host is not trimmed at all: ASP.NET Core leans on reflection.
  dotnet publish "$services_proj" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none -p:DebugSymbols=false -p:ContinuousIntegrationBuild=true --nologo -v quiet -o "$app/services"
  find "$app/services/content" -mindepth 1 -maxdepth 1 ! -name services -exec rm -rf {} +
fi

sed "s#@SERVICES_EXE@#${services_exe:-none}#" tools/package/cubefall >"$app/cubefall"
cp tools/package/install.sh tools/package/uninstall.sh tools/package/cubefall.desktop "$app/"
chmod 755 "$app/cubefall" "$app/install.sh" "$app/uninstall.sh"
mkdir -p "$app/icons"
cp content/icons/cubefall-64.png content/icons/cubefall-128.png content/icons/cubefall-256.png "$app/icons/"
cp LICENSE* "$app/" 2>/dev/null || true
printf '%s\n' "$version" >"$app/VERSION"

mkdir -p "$out"
archive="$out/$name.tar.gz"
tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner \
  --pax-option=exthdr.name=%d/PaxHeaders/%f,delete=atime,delete=ctime \
  -C "$stage" -cf - "$name" | gzip -n -9 >"$archive.tmp"
mv "$archive.tmp" "$archive"
echo "package: $archive ($(du -h "$archive" | cut -f1))"
