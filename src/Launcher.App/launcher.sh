#!/bin/sh
# Starts the launcher for a player on Linux or macOS. The launcher keeps its data directory (Bundles/ and the
# log) under the folder it is started in, and a player starts it from anywhere: the root folder, a desktop
# shortcut's folder, this folder when it belongs to another user. So it is started in the player's own data
# folder, the one that already holds its save directory.
set -e
here=$(cd "$(dirname "$0")" && pwd)
case "$(uname -s)" in
  Darwin) data="$HOME/Library/Application Support/Launcher" ;;
  *)
    # As the runtime reads it: a relative XDG_DATA_HOME counts as unset.
    case "${XDG_DATA_HOME:-}" in
      /*) data="$XDG_DATA_HOME/Launcher" ;;
      *) data="$HOME/.local/share/Launcher" ;;
    esac
    ;;
esac
mkdir -p "$data"
cd "$data"
exec "$here/Launcher.App" "$@"
