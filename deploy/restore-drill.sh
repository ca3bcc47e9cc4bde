#!/bin/sh
# Restore drill: restores the newest dump into a scratch database and checks it, without touching the live one.
# Run it monthly (and after every change to the backup set-up); it prints the figures to compare with the live database.
set -eu
DIR="${QUARNEL_BACKUP_DIR:-/var/backups/quarnel}"
HOST="${QUARNEL_PG_HOST:-localhost}"
SCRATCH="quarnel_restore_drill"
DUMP="$(ls -1t "$DIR"/quarnel-*.dump | head -n 1)"
echo "restoring $DUMP into $SCRATCH"
dropdb --host "$HOST" --username quarnel --if-exists "$SCRATCH"
createdb --host "$HOST" --username quarnel "$SCRATCH"
pg_restore --host "$HOST" --username quarnel --dbname "$SCRATCH" --exit-on-error --jobs 4 "$DUMP"
psql --host "$HOST" --username quarnel --dbname "$SCRATCH" --no-psqlrc --tuples-only <<'SQL'
SELECT 'schema version ' || MAX(version) FROM schema_version;
SELECT 'players ' || COUNT(*) FROM players;
SELECT 'rides ' || COUNT(*) FROM rides;
SELECT 'ledger lines ' || COUNT(*) FROM ledger;
SQL
# A server must start on the restored copy (it refuses a database newer than itself with exit code 3).
timeout 20 /opt/quarnel-server/Quarnel.Server --db "postgres://quarnel@$HOST/$SCRATCH" --urls http://127.0.0.1:0 \
    --config "$(mktemp -d)/config.json" & SERVER=$!
sleep 5
kill -TERM "$SERVER"
wait "$SERVER"
echo "restore drill passed: the server started on the restored copy and stopped cleanly"
dropdb --host "$HOST" --username quarnel "$SCRATCH"
