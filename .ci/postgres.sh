#!/usr/bin/env bash
# Installs PostgreSQL when missing, starts it on loopback and creates the test database and user.
# Prints the connection string; when sourced it also exports VEXLO_TEST_PG.
# Usage: bash .ci/postgres.sh            (prints the connection string)
#        source .ci/postgres.sh          (exports VEXLO_TEST_PG as well)
set -euo pipefail

PG_DB="${VEXLO_PG_DB:-vexlo_test}"
PG_USER="${VEXLO_PG_USER:-vexlo_test}"
PG_PASS="${VEXLO_PG_PASSWORD:-vexlo_test_pw}"
PG_PORT="${VEXLO_PG_PORT:-5432}"

log() { echo "[postgres.sh] $*" >&2; }

if ! ls /usr/lib/postgresql/*/bin/pg_ctl >/dev/null 2>&1; then
    log "installing PostgreSQL"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq postgresql >&2
fi

PG_BIN="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n1)"
PG_VER="$(basename "$(dirname "$PG_BIN")")"

if command -v pg_lsclusters >/dev/null 2>&1 && [ -z "$(pg_lsclusters -h 2>/dev/null | awk -v v="$PG_VER" '$1==v')" ]; then
    log "creating cluster $PG_VER/main"
    pg_createcluster "$PG_VER" main -p "$PG_PORT" >&2
fi

CONF_DIR="/etc/postgresql/$PG_VER/main"
if [ -f "$CONF_DIR/postgresql.conf" ]; then
    # Loopback only.
    sed -i "s/^#\?listen_addresses.*/listen_addresses = 'localhost'/" "$CONF_DIR/postgresql.conf"
    sed -i "s/^#\?port = .*/port = $PG_PORT/" "$CONF_DIR/postgresql.conf"
fi

if ! pg_lsclusters -h 2>/dev/null | awk -v v="$PG_VER" '$1==v && $2=="main" {print $4}' | grep -q online; then
    log "starting cluster $PG_VER/main"
    pg_ctlcluster "$PG_VER" main start >&2
fi

for _ in $(seq 1 30); do
    if su postgres -c "psql -p $PG_PORT -tAc 'select 1'" >/dev/null 2>&1; then break; fi
    sleep 1
done

psql_admin() { su postgres -c "psql -p $PG_PORT -v ON_ERROR_STOP=1 -tAc \"$1\""; }

if [ "$(psql_admin "select 1 from pg_roles where rolname='$PG_USER'")" != "1" ]; then
    psql_admin "create role $PG_USER login password '$PG_PASS'" >&2
fi
if [ "$(psql_admin "select 1 from pg_database where datname='$PG_DB'")" != "1" ]; then
    psql_admin "create database $PG_DB owner $PG_USER" >&2
fi

VEXLO_TEST_PG="Host=127.0.0.1;Port=$PG_PORT;Database=$PG_DB;Username=$PG_USER;Password=$PG_PASS"
export VEXLO_TEST_PG
echo "$VEXLO_TEST_PG"
