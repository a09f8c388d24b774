#!/usr/bin/env bash
# Installs Redis when missing and starts one on a free loopback port, without persistence, in the background.
# Prints its address; when sourced it also exports VEXLO_TEST_REDIS.
# Usage: bash .ci/redis.sh            (prints the address)
#        source .ci/redis.sh          (exports VEXLO_TEST_REDIS as well)
set -euo pipefail

log() { echo "[redis.sh] $*" >&2; }

if ! command -v redis-server >/dev/null 2>&1; then
    log "installing redis-server"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq --no-install-recommends redis-server >&2
fi

REDIS_PORT="${VEXLO_REDIS_PORT:-}"
if [ -z "$REDIS_PORT" ]; then
    REDIS_PORT="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])' 2>/dev/null \
        || echo $((20000 + RANDOM % 20000)))"
fi

if ! redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping >/dev/null 2>&1; then
    REDIS_DIR="$(mktemp -d /tmp/vexlo-redis.XXXXXX)"
    log "starting redis-server on 127.0.0.1:$REDIS_PORT ($REDIS_DIR)"
    redis-server --bind 127.0.0.1 --port "$REDIS_PORT" --save "" --appendonly no --dir "$REDIS_DIR" \
        --daemonize yes --pidfile "$REDIS_DIR/redis.pid" --logfile "$REDIS_DIR/redis.log" >&2
    for _ in $(seq 1 50); do
        if redis-cli -h 127.0.0.1 -p "$REDIS_PORT" ping >/dev/null 2>&1; then break; fi
        sleep 0.1
    done
fi

VEXLO_TEST_REDIS="127.0.0.1:$REDIS_PORT"
export VEXLO_TEST_REDIS
echo "$VEXLO_TEST_REDIS"
