#!/bin/sh
# Starts the game from wherever the package was unpacked or installed (also through a symbolic link).
here=$(dirname "$(readlink -f "$0")")
exec "$here/game/redline" "$@"
