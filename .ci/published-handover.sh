#!/usr/bin/env bash
# Ships an operator's own game module (tests/OperatorGame) to a published Linux launcher the way
# docs/OPERATING.md tells an operator to: built, packed with the bundle builder's "module" command against the
# published folder, put into a content folder of its own, built into a tree and served by nginx with
# docs/nginx.conf. The launcher then runs as a player starts it, through its start script from the root folder;
# the release's endpoint is set in the published folder's packaged settings.
#
#   bash .ci/published-handover.sh PUBLISHED_DIR
#
# Exits 0 once the launcher handed over to the operator's game with every request answered.
set -uo pipefail
cd "$(dirname "$0")/.."
[ $# -eq 1 ] && [ -x "$1/launcher.sh" ] || { echo "usage: bash .ci/published-handover.sh PUBLISHED_DIR (with launcher.sh)" >&2; exit 2; }
published=$(cd "$1" && pwd)
nginx=$(command -v nginx || echo /usr/sbin/nginx)
[ -x "$nginx" ] || { echo "nginx is not installed" >&2; exit 1; }

work=$(mktemp -d /tmp/published-handover-XXXXXX)
# nginx's workers read the tree as an unprivileged user.
chmod 755 "$work"
serve=$work/serve
stop() {
  [ -f "$serve/logs/nginx.pid" ] && "$nginx" -p "$serve" -c nginx.conf -e logs/error.log -s stop 2>/dev/null
  rm -rf "$work"
}
trap stop EXIT

port=
for p in $(shuf -i 20000-60000 -n 20); do
  (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null || { port=$p; break; }
done
[ -n "$port" ] || { echo "no free port found" >&2; exit 1; }
url=http://127.0.0.1:$port

dotnet build tests/OperatorGame -c Release -nologo -v q >/dev/null || exit 1
mine=$work/mine
builder=(dotnet run -c Release --project tools/BundleBuilder/Command --)
"${builder[@]}" module tests/OperatorGame/bin/Release/net10.0/gamecode.dll tests/OperatorGame/game_main.scene.json \
  "$published" "$mine/big" >/dev/null || exit 1
# The guide's content definition; the channel id is that of the packaged launcher scene's channel (INNERWEB).
cat > "$mine/content.json" <<JSON
{
  "resourceVersion": 90,
  "resUrl": "$url/test",
  "big": {"folder": "big", "middleVersion": 0, "lowVersion": 1},
  "channels": [{"channelid": "6a0b9df5a710f68dc7cd44a73b21d851", "name": "mine"}],
  "notice": {"sections": {"en": "notice.txt"}}
}
JSON
echo "Welcome to my game." > "$mine/notice.txt"
mkdir -p "$serve/www" "$serve/logs" "$serve/tmp"
"${builder[@]}" content "$mine" "$serve/www/test" >/dev/null || exit 1
sed "s/listen 127.0.0.1:8080;/listen 127.0.0.1:$port;/" docs/nginx.conf > "$serve/nginx.conf"
"$nginx" -p "$serve" -c nginx.conf -e logs/error.log || exit 1

# A copy, so the published folder keeps the endpoints it was published with.
cp -a "$published" "$work/app"
sed -i "s|\"test_bucket\": \"[^\"]*\"|\"test_bucket\": \"$url/\"|" "$work/app/content/launcher/settings.json"

# A player of their own: home folder (single-file unpacking, data and save directories) under the work folder.
home=$work/home
mkdir -p "$home"
(cd / && env -u XDG_DATA_HOME HOME="$home" timeout 300 "$work/app/launcher.sh" --headless --quit-after-handover --agree) \
  >"$work/run.log" 2>&1
rc=$?

fail() {
  echo "published launcher: $1" >&2
  tail -n 30 "$work/run.log" >&2
  exit 1
}
data=$home/.local/share/Launcher/Bundles/LinuxPlayer/
[ "$rc" -eq 0 ] || fail "exit code $rc"
grep -q '^hand-over: the game scene is loaded$' "$work/run.log" || fail "no hand-over"
grep -qxF '[Log] my own game runs' "$work/run.log" || fail "the operator's game did not start"
grep -qF "data directory: $data" "$work/run.log" || fail "data directory not in the player's folder"
# The metadata libraries come from the published folder's own runtime, which the launcher checks them against.
grep -qxF 'load metadata:corelib. mode:SuperSet ret:Ok' "$data"Log/Log*.txt || fail "the module's metadata does not fit the published runtime"
if grep -E '" [45][0-9]{2} ' "$serve/logs/access.log" >&2; then fail "nginx refused requests"; fi
echo "published launcher: handed over to the operator's game from /, $(grep -c '' "$serve/logs/access.log") requests served"
