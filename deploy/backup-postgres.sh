#!/bin/sh
# Nightly dump of the game database, kept 14 days. Run from cron as the quarnel user:
#   15 3 * * * /opt/quarnel-server/deploy/backup-postgres.sh
# The password comes from ~/.pgpass (mode 0600), never from this file.
set -eu
DB="${QUARNEL_PG_DB:-quarnel}"
HOST="${QUARNEL_PG_HOST:-localhost}"
DIR="${QUARNEL_BACKUP_DIR:-/var/backups/quarnel}"
STAMP="$(date -u +%Y%m%dT%H%M%SZ)"
mkdir -p "$DIR"
# Custom format: compressed, restorable table by table, consistent (one snapshot) while servers keep writing.
pg_dump --host "$HOST" --username quarnel --format custom --compress 6 --file "$DIR/quarnel-$STAMP.dump.part" "$DB"
mv "$DIR/quarnel-$STAMP.dump.part" "$DIR/quarnel-$STAMP.dump"
find "$DIR" -maxdepth 1 -name 'quarnel-*.dump' -mtime +14 -delete
