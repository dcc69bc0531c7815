#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the server's tests, run as its own unprivileged user and reached only
# through a unix socket in its own folder.
#   scripts/postgres-test.sh start   -> prints the cluster's folder, then its connection string, one per line
#   scripts/postgres-test.sh stop DIR
set -euo pipefail
user=heaphustle-pg
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[ -x "$bin/initdb" ] || { echo "postgres-test: PostgreSQL is not installed (scripts/setup.sh installs it)" >&2; exit 1; }
as_user() { runuser -u "$user" -- "$@"; }

case "${1:-}" in
  start)
    id -u "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user"
    dir=$(mktemp -d /tmp/heaphustle-pg.XXXXXX)
    chown "$user" "$dir"
    chmod 700 "$dir"
    as_user "$bin/initdb" -D "$dir/data" -U postgres --auth=trust -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    as_user "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
      -o "-c listen_addresses='' -k $dir -c max_connections=300 -c fsync=off" start >/dev/null \
      || { cat "$dir/server.log" >&2; exit 1; }
    echo "$dir"
    echo "Host=$dir;Username=postgres;Database=postgres;Maximum Pool Size=50"
    ;;
  stop)
    dir=${2:?the cluster folder}
    case "$dir" in /tmp/heaphustle-pg.*) ;; *) echo "postgres-test: not a test cluster: $dir" >&2; exit 1;; esac
    as_user "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$dir"
    ;;
  *) echo "usage: $0 start | stop DIR" >&2; exit 2;;
esac
