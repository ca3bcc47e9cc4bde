namespace Quarnel.Server.Storage;

/// <summary>The schema as numbered steps. A step, once shipped, never changes: later changes are new steps.
/// "{ID}" and "{BLOB}" are replaced by the dialect's auto-numbered key and byte-array type.</summary>
internal static class Migrations
{
    public static readonly IReadOnlyList<string[]> Steps =
    [
        // 1: accounts, rides, leaderboards, friends, duels, gifts, analytics
        [
            """
            CREATE TABLE players (
                id {ID},
                profile_uuid TEXT NOT NULL UNIQUE,
                device_uuid TEXT NOT NULL,
                invite TEXT NOT NULL UNIQUE,
                nick TEXT NOT NULL,
                avatar TEXT NOT NULL,
                country TEXT NOT NULL,
                tz_offset BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL,
                banned BIGINT NOT NULL DEFAULT 0,
                rival BIGINT NOT NULL DEFAULT 0,
                state_json TEXT NOT NULL,
                styles_json TEXT NOT NULL,
                accounts_json TEXT NOT NULL,
                flags_json TEXT NOT NULL,
                free_gift_at BIGINT NOT NULL,
                ad_gems_at BIGINT NOT NULL,
                coin_doubler_valid BIGINT NOT NULL,
                daily_streak BIGINT NOT NULL,
                daily_last_day BIGINT NOT NULL,
                daily_offered_day BIGINT NOT NULL,
                msg_service TEXT NOT NULL,
                msg_token TEXT NOT NULL,
                outfit TEXT NOT NULL,
                headgear TEXT NOT NULL
            )
            """,
            """
            CREATE TABLE ledger (
                id {ID},
                player_id BIGINT NOT NULL,
                at BIGINT NOT NULL,
                kind TEXT NOT NULL,
                context TEXT NOT NULL,
                gems BIGINT NOT NULL,
                coins BIGINT NOT NULL,
                item TEXT NOT NULL
            )
            """,
            "CREATE INDEX ledger_player ON ledger (player_id, kind)",
            """
            CREATE TABLE rides (
                uuid TEXT PRIMARY KEY,
                player_id BIGINT NOT NULL,
                level TEXT NOT NULL,
                vehicle TEXT NOT NULL,
                upgrades_json TEXT NOT NULL,
                outfit TEXT,
                headgear TEXT,
                livery TEXT,
                cause TEXT NOT NULL,
                progress DOUBLE PRECISION NOT NULL,
                completed BIGINT NOT NULL,
                distance BIGINT NOT NULL,
                time DOUBLE PRECISION NOT NULL,
                coins BIGINT NOT NULL,
                stars BIGINT NOT NULL,
                refueled BIGINT NOT NULL,
                coasted BIGINT NOT NULL,
                trivial BIGINT NOT NULL,
                duel TEXT,
                flagged BIGINT NOT NULL,
                flag_reason TEXT,
                created_at BIGINT NOT NULL,
                has_ghost BIGINT NOT NULL DEFAULT 0
            )
            """,
            "CREATE INDEX rides_player_level ON rides (player_id, level)",
            "CREATE TABLE ghosts (ride_uuid TEXT PRIMARY KEY, data {BLOB} NOT NULL)",
            """
            CREATE TABLE best (
                level TEXT NOT NULL,
                player_id BIGINT NOT NULL,
                ride_uuid TEXT NOT NULL,
                rank_key DOUBLE PRECISION NOT NULL,
                achieved_at BIGINT NOT NULL,
                has_ghost BIGINT NOT NULL,
                PRIMARY KEY (level, player_id)
            )
            """,
            "CREATE INDEX best_order ON best (level, rank_key, achieved_at, player_id)",
            "CREATE INDEX best_ride ON best (ride_uuid)",
            """
            CREATE TABLE friends (
                player_id BIGINT NOT NULL,
                friend_id BIGINT NOT NULL,
                deleted BIGINT NOT NULL DEFAULT 0,
                reward BIGINT NOT NULL DEFAULT 0,
                wins BIGINT NOT NULL DEFAULT 0,
                losses BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, friend_id)
            )
            """,
            """
            CREATE TABLE duels (
                uuid TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                challenger_id BIGINT NOT NULL,
                responder_id BIGINT,
                rival_ride TEXT,
                level TEXT NOT NULL,
                vehicle TEXT NOT NULL,
                upgrades_json TEXT NOT NULL,
                challenger_ride TEXT,
                responder_ride TEXT,
                created_at BIGINT NOT NULL,
                challenger_drove_at BIGINT NOT NULL,
                last_ping_at BIGINT NOT NULL,
                settled BIGINT NOT NULL
            )
            """,
            "CREATE INDEX duels_challenger ON duels (challenger_id, settled)",
            "CREATE INDEX duels_responder ON duels (responder_id, settled)",
            "CREATE INDEX duels_waiting ON duels (kind, settled, responder_id)",
            """
            CREATE TABLE gifts (
                id {ID},
                player_id BIGINT,
                gems BIGINT NOT NULL,
                message TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE TABLE gift_claims (gift_id BIGINT NOT NULL, player_id BIGINT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (gift_id, player_id))",
            """
            CREATE TABLE events (
                event_id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                game TEXT NOT NULL,
                version TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                body TEXT NOT NULL
            )
            """,
        ],
        // 2: the country travels with each leaderboard entry, so country boards need no join
        [
            "ALTER TABLE best ADD COLUMN country TEXT NOT NULL DEFAULT 'XX'",
            "UPDATE best SET country = (SELECT p.country FROM players p WHERE p.id = best.player_id)",
            "CREATE INDEX best_country ON best (level, country, rank_key)",
        ],
        // 3: grants that pay once carry a token the database holds unique; operator messages are sent once
        [
            "ALTER TABLE ledger ADD COLUMN token TEXT",
            "CREATE UNIQUE INDEX ledger_token ON ledger (token)",
            "ALTER TABLE players ADD COLUMN message_seen BIGINT NOT NULL DEFAULT 0",
        ],
        // 4: events carry their own time and player for the operator's reports; one row per player and day active
        [
            "ALTER TABLE events ADD COLUMN at BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE events ADD COLUMN player TEXT NOT NULL DEFAULT ''",
            "UPDATE events SET at = received_at",
            "CREATE INDEX events_name_at ON events (name, at)",
            "CREATE TABLE activity (player TEXT NOT NULL, day BIGINT NOT NULL, PRIMARY KEY (player, day))",
            "CREATE INDEX activity_day ON activity (day)",
            "CREATE INDEX rides_created ON rides (created_at)",
            "CREATE INDEX ledger_at ON ledger (at)",
            "CREATE INDEX duels_created ON duels (created_at)",
        ],
        // 5: the server as the authority: players the operator should review, when each was last seen, profiles made per address
        [
            "ALTER TABLE players ADD COLUMN review TEXT NOT NULL DEFAULT ''",
            "ALTER TABLE players ADD COLUMN last_seen BIGINT NOT NULL DEFAULT 0",
            "CREATE TABLE profile_creations (address TEXT NOT NULL, at BIGINT NOT NULL)",
            "CREATE INDEX profile_creations_address ON profile_creations (address, at)",
            "CREATE INDEX rides_player_time ON rides (player_id, created_at)",
        ],
        // 6: house ads: each fill, its impression and click, and the reward token it carried, spent once
        [
            """
            CREATE TABLE ad_fills (
                response_id TEXT PRIMARY KEY,
                player_id BIGINT NOT NULL,
                day BIGINT NOT NULL,
                creative TEXT NOT NULL,
                format TEXT NOT NULL,
                inventory TEXT NOT NULL,
                issued_at BIGINT NOT NULL,
                duration BIGINT NOT NULL,
                value_micros BIGINT NOT NULL,
                impression_at BIGINT,
                click_at BIGINT,
                spent_at BIGINT,
                spent_kind TEXT,
                spent_ref TEXT
            )
            """,
            "CREATE INDEX ad_fills_player_day ON ad_fills (player_id, day)",
            "CREATE INDEX ad_fills_spent ON ad_fills (spent_kind, spent_ref)",
            "CREATE TABLE ad_secrets (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
        ],
    ];
}
