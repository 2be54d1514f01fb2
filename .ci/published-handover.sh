#!/usr/bin/env bash
# Runs a published Linux launcher as a player starts it, through its start script from the root folder,
# against the demo content built by the bundle builder and served by nginx with docs/nginx.conf, as
# docs/OPERATING.md does it; the release's endpoint is set in the published folder's packaged settings.
#
#   bash .ci/published-handover.sh PUBLISHED_DIR
#
# Exits 0 once the launcher handed over to the game scene with every request answered.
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

# The channel id and folder of the packaged launcher scene's channel (INNERWEB).
builder=(dotnet run -c Release --project tools/BundleBuilder/Command --)
"${builder[@]}" demo "$work/shop" 6a0b9df5a710f68dc7cd44a73b21d851 "$url/test" >/dev/null || exit 1
mkdir -p "$serve/www" "$serve/logs" "$serve/tmp"
"${builder[@]}" content "$work/shop" "$serve/www/test" >/dev/null || exit 1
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
[ "$rc" -eq 0 ] || fail "exit code $rc"
grep -q '^hand-over: the game scene is loaded$' "$work/run.log" || fail "no hand-over"
grep -qF "data directory: $home/.local/share/Launcher/Bundles/LinuxPlayer/" "$work/run.log" || fail "data directory not in the player's folder"
if grep -E '" [45][0-9]{2} ' "$serve/logs/access.log" >&2; then fail "nginx refused requests"; fi
echo "published launcher: handed over from /, $(grep -c '' "$serve/logs/access.log") requests served"
