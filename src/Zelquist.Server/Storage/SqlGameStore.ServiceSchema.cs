namespace Zelquist.Server.Storage;

public abstract partial class SqlGameStore
{
    // Tables of the HTTP services; CREATE IF NOT EXISTS adds them to databases of older servers in place. A property,
    // so the schema that includes it never depends on the order static fields of partial files start in.
    private static string[] ServiceSchema =>
    [
        "CREATE TABLE IF NOT EXISTS analytics_batches (batch_id TEXT PRIMARY KEY, received_at TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS analytics_events (batch_id TEXT NOT NULL, install_id TEXT NOT NULL, name TEXT NOT NULL, " +
        "parameter TEXT NOT NULL, value TEXT NOT NULL, happened_at TEXT NOT NULL, day TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS analytics_by_day ON analytics_events (day, name)",
        "CREATE INDEX IF NOT EXISTS analytics_by_install ON analytics_events (install_id)",
        "CREATE TABLE IF NOT EXISTS push_tokens (identity_id TEXT PRIMARY KEY, push_token TEXT NOT NULL UNIQUE, issued_at TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS push_queue (push_id TEXT PRIMARY KEY, identity_id TEXT NOT NULL, sender TEXT NOT NULL, " +
        "data TEXT NOT NULL, room_key TEXT NOT NULL, queued_at TEXT NOT NULL, expires_at TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS push_queue_by_identity ON push_queue (identity_id, queued_at)",
        "CREATE INDEX IF NOT EXISTS push_queue_by_sender ON push_queue (sender)",
        "CREATE TABLE IF NOT EXISTS buddies (owner_id TEXT NOT NULL, buddy_id TEXT NOT NULL, status TEXT NOT NULL, " +
        "room_name TEXT NOT NULL, made_at TEXT NOT NULL, PRIMARY KEY (owner_id, buddy_id))",
        "CREATE INDEX IF NOT EXISTS buddies_by_buddy ON buddies (buddy_id)",
        "CREATE TABLE IF NOT EXISTS buddy_declines (decliner_id TEXT NOT NULL, asker_id TEXT NOT NULL, declined_at TEXT NOT NULL, " +
        "PRIMARY KEY (decliner_id, asker_id))",
        "CREATE INDEX IF NOT EXISTS buddy_declines_by_asker ON buddy_declines (asker_id)",
        "CREATE TABLE IF NOT EXISTS short_links (code TEXT PRIMARY KEY, long_link TEXT NOT NULL, room_key TEXT NOT NULL, created_at TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS short_links_by_age ON short_links (created_at)",
        "CREATE TABLE IF NOT EXISTS feedback (feedback_id TEXT PRIMARY KEY, body TEXT NOT NULL, received_at TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS feedback_by_time ON feedback (received_at)",
    ];
}
