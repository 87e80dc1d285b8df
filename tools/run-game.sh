#!/usr/bin/env bash
# Runs Cubefall on this machine: installs the system libraries the window needs when they are
# missing (as root, with apt-get), then builds and starts the desktop game.
# Every argument is passed to the game, e.g. `bash tools/run-game.sh --data-dir /tmp/cubefall`.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "run-game: the .NET 10 SDK (dotnet) is not on PATH; install it first." >&2
  exit 1
fi

# raylib links only libc and libm; GLFW and miniaudio open the rest at run time, so ldd alone
# does not list them. Each entry: the library raylib opens, then the Debian package that has it.
required=(
  "libGL.so.1 libgl1"
  "libX11.so.6 libx11-6"
  "libXrandr.so.2 libxrandr2"
  "libXinerama.so.1 libxinerama1"
  "libXcursor.so.1 libxcursor1"
  "libXi.so.6 libxi6"
  "libXext.so.6 libxext6"
  "libXrender.so.1 libxrender1"
  "libasound.so.2 libasound2"
)

ldconfig_bin="$(command -v ldconfig || echo /sbin/ldconfig)"
have_library() {
  "$ldconfig_bin" -p 2>/dev/null | grep -q "^[[:space:]]*$1 "
}

missing=()
for entry in "${required[@]}"; do
  read -r soname package <<<"$entry"
  if ! have_library "$soname"; then
    missing+=("$package")
  fi
done

if ((${#missing[@]} > 0)); then
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    packages=()
    for package in "${missing[@]}"; do
      # Debian 13 renamed the ALSA library package for the 64-bit time_t change.
      if [[ $package == libasound2 ]] && apt-cache show libasound2t64 >/dev/null 2>&1; then
        package=libasound2t64
      fi
      packages+=("$package")
    done
    echo "run-game: installing ${packages[*]}"
    apt-get install -y -qq --no-install-recommends "${packages[@]}"
  else
    echo "run-game: missing system libraries; install them with:" >&2
    echo "  sudo apt-get install ${missing[*]}" >&2
    echo "run-game: trying to start anyway." >&2
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore src/Desktop --nologo -v quiet

# A direct dependency the loader cannot find would stop the game before it opens a window.
native="$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/raylib-cs" -path '*linux-x64/native/libraylib.so' 2>/dev/null | head -n 1 || true)"
if [[ -n $native ]] && ldd "$native" | grep -q "not found"; then
  echo "run-game: $native cannot be loaded:" >&2
  ldd "$native" | grep "not found" >&2
  exit 1
fi

exec dotnet run --project src/Desktop -c Release --no-restore -- "$@"
