#!/bin/sh
# Backup of a single-machine server on SQLite, while it runs. A file copy of a live database in WAL mode can be torn;
# SQLite's online backup API copies a consistent snapshot. Cron, as the quarnel user:
#   15 3 * * * /opt/quarnel-server/deploy/backup-sqlite.sh
set -eu
DB="${QUARNEL_SQLITE:-/var/lib/quarnel/quarnel-server.db}"
DIR="${QUARNEL_BACKUP_DIR:-/var/backups/quarnel}"
STAMP="$(date -u +%Y%m%dT%H%M%SZ)"
mkdir -p "$DIR"
sqlite3 "$DB" ".backup '$DIR/quarnel-$STAMP.db.part'"
sqlite3 "$DIR/quarnel-$STAMP.db.part" "PRAGMA integrity_check;" | grep -qx ok
mv "$DIR/quarnel-$STAMP.db.part" "$DIR/quarnel-$STAMP.db"
find "$DIR" -maxdepth 1 -name 'quarnel-*.db' -mtime +14 -delete
# Restore: stop the server, copy a backup over the database file, delete the -wal and -shm files beside it, start the server.
