#!/usr/bin/env bash
# Publishes the launcher for players: one self-contained folder per runtime (no .NET needed on the player's
# machine), the program a single file beside its packaged content (content/) and, on Linux and macOS, the start
# script launcher.sh. The endpoints and channel are those of content/launcher/settings.json and
# content/scenes/launcher.scene.json at the time of publishing (docs/OPERATING.md, "Publishing the launcher").
#
#   bash scripts/publish.sh [--out DIR] [RUNTIME...]
#
# Runtimes default to linux-x64 win-x64 osx-arm64 osx-x64; each goes to DIR/RUNTIME (DIR defaults to dist).
# Exits non-zero when any runtime failed to publish.
set -uo pipefail
cd "$(dirname "$0")/.."

out=dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "--out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -*) echo "usage: bash scripts/publish.sh [--out DIR] [RUNTIME...]" >&2; exit 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

failed=0
for rid in "${rids[@]}"; do
  case "$rid" in
    *[!a-z0-9.-]* | "") echo "not a runtime identifier: '$rid'" >&2; failed=1; continue ;;
  esac
  dir="$out/$rid"
  # A folder of an earlier publish may hold files this one no longer writes.
  rm -rf "$dir"
  # The window library's native part is packed into the single file too and unpacked at the first start
  # (under ~/.net, or DOTNET_BUNDLE_EXTRACT_BASE_DIR).
  if dotnet publish src/Launcher.App -c Release -r "$rid" --self-contained -nologo -v q \
      -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -o "$dir"; then
    echo "published $rid into $dir"
  else
    echo "publishing $rid failed" >&2
    failed=1
  fi
done
exit $failed
