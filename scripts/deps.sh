#!/usr/bin/env bash
# Installs what the player and its tests need, only what is missing. Safe to re-run.
# Usage: scripts/deps.sh play|test|fixtures|xvfb
set -euo pipefail
mode=${1:-play}
pkgs=(libgl1 libgl1-mesa-dri libegl1 libasound2 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6
      fonts-noto-cjk fonts-dejavu-core libvlc5 vlc-plugin-base libwebp7 ca-certificates
      libvorbisfile3 libmpg123-0
      # the media library's plugin cache: without it every start loads all its plugins (and their libraries)
      libvlc-bin)
if [ "$mode" = test ]; then
  pkgs+=(xvfb xauth sox imagemagick python3 dbus-daemon)
fi
# the tools that make the committed conformance files (tests/Quillon.Player.Tests/Fixtures/Conformance/make.sh)
if [ "$mode" = fixtures ]; then
  pkgs+=(imagemagick ffmpeg sox webp vorbis-tools mpg123 python3)
fi
if [ "$mode" = xvfb ]; then
  pkgs=(xvfb xauth)
fi
missing=()
for p in "${pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "missing packages: ${missing[*]}; run as root or install them with apt-get" >&2
    exit 1
  fi
  echo "installing: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  # another install may be running: wait for its lock (up to ten minutes) instead of failing
  wait_lock=(-o DPkg::Lock::Timeout=600)
  if command -v fuser >/dev/null 2>&1 && fuser /var/lib/dpkg/lock-frontend /var/lib/apt/lists/lock >/dev/null 2>&1; then
    echo "waiting for another package install to finish..."
  fi
  if ! apt-get "${wait_lock[@]}" install -y --no-install-recommends "${missing[@]}" >/tmp/quillon-apt.log 2>&1; then
    apt-get "${wait_lock[@]}" update >>/tmp/quillon-apt.log 2>&1
    apt-get "${wait_lock[@]}" install -y --no-install-recommends "${missing[@]}" >>/tmp/quillon-apt.log 2>&1 || {
      echo "apt-get failed; see /tmp/quillon-apt.log" >&2; exit 1; }
  fi
fi
if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK is needed (dotnet on PATH)" >&2
  exit 1
fi
