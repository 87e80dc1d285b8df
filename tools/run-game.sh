#!/usr/bin/env bash
# Runs Cubefall on this machine: installs the system libraries the window needs when they are
# missing (as root, with apt-get), starts the companion services (online ranking, location,
# promotion feed) in the background when none answer on their ports, then builds and starts the
# desktop game. Services this script started are stopped when the game exits.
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

# ---------------------------------------------------------------------------------------------
# COMPANION SERVICES
# The shipped build settings point the game at 127.0.0.1:8080 (ranking, promotion feed) and
# 127.0.0.1:8081 (location). When neither answers /healthz, start them on the embedded SQLite
# store and stop them again when the game exits. Services someone else runs are left alone.
# ---------------------------------------------------------------------------------------------
ranking_port=8080
location_port=8081

services_answer() {
  # A plain HTTP GET over bash's own TCP, so no curl is needed.
  local port=$1 reply=""
  { exec 8<>"/dev/tcp/127.0.0.1/$port"; } 2>/dev/null || return 1
  printf 'GET /healthz HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n' >&8
  reply="$(timeout 2 cat <&8 2>/dev/null || true)"
  exec 8>&- 8<&-
  [[ $reply == *cubefall-services* ]]
}

services_pid=""
stop_services() {
  if [[ -n $services_pid ]]; then
    kill "$services_pid" 2>/dev/null || true
    wait "$services_pid" 2>/dev/null || true
  fi
}
trap stop_services EXIT

ranking_up=0
location_up=0
services_answer "$ranking_port" && ranking_up=1
services_answer "$location_port" && location_up=1
if ((ranking_up && location_up)); then
  echo "run-game: companion services already running on ports $ranking_port and $location_port"
elif ((ranking_up || location_up)); then
  echo "run-game: only one of ports $ranking_port and $location_port has the companion services; starting none (the ranking may be offline)" >&2
else
  services_data="${XDG_DATA_HOME:-$HOME/.local/share}/cubefall-services"
  mkdir -p "$services_data"
  services_log="$services_data/services.log"
  if dotnet build src/Services -c Release --nologo -v quiet >"$services_log" 2>&1; then
    dotnet src/Services/bin/Release/net10.0/Cubefall.Services.dll \
      --ranking-port "$ranking_port" --location-port "$location_port" --log-level warning >>"$services_log" 2>&1 &
    services_pid=$!
    for _ in $(seq 1 100); do
      if services_answer "$ranking_port" && services_answer "$location_port"; then
        break
      fi
      if ! kill -0 "$services_pid" 2>/dev/null; then
        break
      fi
      sleep 0.2
    done
    if services_answer "$ranking_port" && services_answer "$location_port"; then
      echo "run-game: companion services started (log: $services_log)"
    else
      echo "run-game: the companion services did not start (see $services_log); playing without online ranking" >&2
      stop_services
      services_pid=""
    fi
  else
    echo "run-game: the companion services did not build (see $services_log); playing without online ranking" >&2
  fi
fi

# Not exec: the trap above has to run when the game ends, to stop the services started here.
set +e
dotnet run --project src/Desktop -c Release --no-restore -- "$@"
status=$?
set -e
exit "$status"
