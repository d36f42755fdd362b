#!/usr/bin/env bash
# Starts the game in a window. Any option is passed on (./play.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
dotnet build src/Redline.Desktop -c Release -v quiet -nologo >/dev/null
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "redline: no display found; running on a virtual screen (add --headless to skip the window)" >&2
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Redline.Desktop/bin/Release/net10.0/redline.dll "$@"
fi
exec dotnet src/Redline.Desktop/bin/Release/net10.0/redline.dll "$@"
