#!/usr/bin/env bash
# Installs the system libraries the window needs (OpenGL, X11), a virtual screen for the tests and the tools
# that build the player's package (a C linker for the ahead-of-time build, the Debian package tools), when they
# are missing. Debian/Ubuntu only; does nothing when everything is there.
set -euo pipefail

want=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 xvfb xauth gcc dpkg-dev)
missing=()
for p in "${want[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "redline: please install: ${missing[*]}" >&2
  exit 0
fi
sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
    echo "redline: not root and no sudo; please install: ${missing[*]}" >&2
    exit 0
  fi
fi
echo "redline: installing ${missing[*]}" >&2
$sudo apt-get update -qq >/dev/null
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
