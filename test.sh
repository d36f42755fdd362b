#!/usr/bin/env bash
# Runs every test. Window tests run on a virtual screen when there is no display.
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Redline.slnx -c Release "$@"
fi
exec dotnet test Redline.slnx -c Release "$@"
