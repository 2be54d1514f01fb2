#!/usr/bin/env bash
# The download cases against nginx on 127.0.0.1, over HTTP and HTTPS, with curl in the same runs.
#
#   bash bench/download.sh [rounds] [dir] [cases]   # defaults: 5 rounds, /tmp/download-bench, all cases
#
# cases, any of: http (8 x 64 MiB), single (1 x 512 MiB), https (8 x 64 MiB), small (2,000 and 8,000 x 64 KiB).
# Installs nginx-light with apt when no nginx is found. Serves DIR/served (the bench makes its files there once
# and keeps them) from a prefix folder of its own under DIR/nginx, plain and with a certificate made here for
# 127.0.0.1. Only the bench processes trust that certificate: ours through SSL_CERT_FILE in its environment,
# curl through --cacert. nginx is stopped when the script ends.
set -euo pipefail
rounds=${1:-5}
dir=${2:-/tmp/download-bench}
cases=${3:-http single https small}
here=$(cd "$(dirname "$0")/.." && pwd)

if ! command -v nginx >/dev/null; then
    sudo=; [ "$(id -u)" -eq 0 ] || sudo=sudo
    $sudo apt-get update -q && $sudo apt-get install -y -q nginx-light
fi

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
http_port=$(free_port)
https_port=$(free_port)
prefix=$dir/nginx
mkdir -p "$prefix/logs" "$prefix/tmp" "$dir/served"
openssl req -x509 -newkey rsa:2048 -nodes -days 1 -subj /CN=127.0.0.1 -addext subjectAltName=IP:127.0.0.1 \
    -keyout "$prefix/key.pem" -out "$prefix/cert.pem" 2>/dev/null
cat > "$prefix/nginx.conf" <<CONF
worker_processes auto;
pid logs/nginx.pid;
error_log logs/error.log warn;
events { worker_connections 1024; }
http {
    client_body_temp_path tmp/body;
    proxy_temp_path tmp/proxy;
    fastcgi_temp_path tmp/fastcgi;
    uwsgi_temp_path tmp/uwsgi;
    scgi_temp_path tmp/scgi;
    access_log off;
    default_type application/octet-stream;
    sendfile on;
    tcp_nopush on;
    keepalive_timeout 65;
    keepalive_requests 100000;
    server {
        listen 127.0.0.1:$http_port;
        listen 127.0.0.1:$https_port ssl;
        ssl_certificate cert.pem;
        ssl_certificate_key key.pem;
        root $dir/served;
    }
}
CONF
nginx -p "$prefix" -c nginx.conf -e logs/error.log
trap 'nginx -p "$prefix" -c nginx.conf -e logs/error.log -s stop' EXIT

dotnet build "$here/bench/DownloadBench" -c Release -nologo -v q >/dev/null
bench=$here/bench/DownloadBench/bin/Release/net10.0/DownloadBench.dll
http=http://127.0.0.1:$http_port/
https=https://127.0.0.1:$https_port/

run() { echo; echo "== $*"; dotnet "$bench" --rounds "$rounds" --dir "$dir" "$@"; }
for case in $cases; do
    case $case in
        http) run --url "$http" --files 8 --mib 64 ;;
        single) run --url "$http" --files 1 --mib 512 ;;
        https) SSL_CERT_FILE=$prefix/cert.pem run --url "$https" --cacert "$prefix/cert.pem" --files 8 --mib 64 ;;
        small) run --url "$http" --files 2000 --kib 64; run --url "$http" --files 8000 --kib 64 ;;
        *) echo "unknown case $case" >&2; exit 2 ;;
    esac
done
