#!/usr/bin/env bash
# A PostgreSQL cluster in a temporary folder on a loopback port, for tests and for trying two instances.
#   throwaway-postgres.sh start [PORT]   prints the folder on the first line, the connection string on the second
#   throwaway-postgres.sh stop FOLDER    stops the cluster and deletes its folder
# Local connections are trusted: the cluster listens on 127.0.0.1 only and lives as long as the run.
set -euo pipefail

bin=""
for candidate in "$(dirname "$(command -v pg_ctl 2>/dev/null || echo /nonexistent)")" /usr/lib/postgresql/*/bin; do
  if [ -x "$candidate/initdb" ] && [ -x "$candidate/pg_ctl" ]; then bin="$candidate"; fi
done
[ -n "$bin" ] || { echo "throwaway-postgres: no initdb/pg_ctl found (apt package postgresql)" >&2; exit 1; }

# The server refuses to run as root; run it as the postgres user when we are root.
as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "${1:-}" in
  start)
    port="${2:-$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')}"
    folder="$(mktemp -d /tmp/qinghe-pg-XXXXXX)"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$folder"; fi
    as_owner "$bin/initdb" -D "$folder/data" -U postgres -A trust -E UTF8 --no-locale >"$folder/initdb.log" 2>&1 \
      || { cat "$folder/initdb.log" >&2; exit 1; }
    as_owner "$bin/pg_ctl" -D "$folder/data" -l "$folder/server.log" -w -t 60 \
      -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$folder -c max_connections=200 -c fsync=off" \
      start >/dev/null || { cat "$folder/server.log" >&2; exit 1; }
    echo "$folder"
    echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
    ;;
  stop)
    folder="${2:?folder}"
    as_owner "$bin/pg_ctl" -D "$folder/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$folder"
    ;;
  *)
    echo "usage: $0 start [PORT] | stop FOLDER" >&2
    exit 2
    ;;
esac
