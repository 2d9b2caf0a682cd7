#!/usr/bin/env bash
# Installs the Debian packages the game, its tests or CI need, when any are missing.
# Usage: scripts/ensure-packages.sh play|test
set -euo pipefail
need_for_play=(xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxxf86vm1 libasound2 fonts-dejavu-core fontconfig)
need_for_test=("${need_for_play[@]}" xvfb pulseaudio postgresql redis-server)
case "${1:-test}" in
  play) wanted=("${need_for_play[@]}") ;;
  *) wanted=("${need_for_test[@]}") ;;
esac
missing=()
for p in "${wanted[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is not on PATH; install it from your distribution (dotnet-sdk-10.0) and run this again." >&2
  exit 1
fi
[ ${#missing[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -eq 0 ]; then
  echo "Installing system packages: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
else
  echo "Missing system packages. Run this once, then try again:" >&2
  echo "  sudo apt-get update && sudo apt-get install -y --no-install-recommends ${missing[*]}" >&2
  exit 1
fi
