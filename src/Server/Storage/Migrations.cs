namespace Gemfall.Server.Storage;

/// <summary>Schema steps in order; the same SQL runs on SQLite and PostgreSQL. Append, never edit.</summary>
internal static class Migrations
{
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL UNIQUE,
            display_name TEXT NOT NULL,
            avatar_url TEXT NOT NULL,
            lang_tag TEXT NOT NULL,
            location TEXT NOT NULL,
            timezone TEXT NOT NULL,
            metadata TEXT NOT NULL,
            facebook_id TEXT UNIQUE,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL
        );
        CREATE TABLE user_devices (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users (id)
        );
        CREATE INDEX user_devices_user ON user_devices (user_id);
        CREATE TABLE leaderboard_records (
            leaderboard_id TEXT NOT NULL,
            expiry_time BIGINT NOT NULL,
            owner_id TEXT NOT NULL,
            username TEXT NOT NULL,
            score BIGINT NOT NULL,
            subscore BIGINT NOT NULL,
            num_score INTEGER NOT NULL,
            metadata TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL,
            PRIMARY KEY (leaderboard_id, expiry_time, owner_id)
        );
        CREATE INDEX leaderboard_records_rank
            ON leaderboard_records (leaderboard_id, expiry_time, score DESC, subscore DESC, update_time, owner_id);
        CREATE TABLE notifications (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            subject TEXT NOT NULL,
            content TEXT NOT NULL,
            code INTEGER NOT NULL,
            sender_id TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            persistent INTEGER NOT NULL
        );
        CREATE INDEX notifications_user ON notifications (user_id, create_time, id);
        """,
        // Usernames are unique without regard to case. Of names that already differ only by case, the oldest
        // account holds the folded name and the others keep theirs (still readable) without a fold.
        """
        ALTER TABLE users ADD COLUMN username_fold TEXT;
        UPDATE users SET username_fold = lower(username) WHERE NOT EXISTS (
            SELECT 1 FROM users o WHERE lower(o.username) = lower(users.username)
                AND (o.create_time < users.create_time OR (o.create_time = users.create_time AND o.id < users.id)));
        CREATE UNIQUE INDEX users_username_fold ON users (username_fold);
        """,
        // The replay of each owner's best round, apart from the record so that listing a page never reads it.
        """
        CREATE TABLE leaderboard_replays (
            leaderboard_id TEXT NOT NULL,
            expiry_time BIGINT NOT NULL,
            owner_id TEXT NOT NULL,
            score BIGINT NOT NULL,
            subscore BIGINT NOT NULL,
            replay TEXT NOT NULL,
            update_time BIGINT NOT NULL,
            PRIMARY KEY (leaderboard_id, expiry_time, owner_id)
        );
        """,
        // Rounds the server issued: a ranked score names one, and each is scored once. The owner's index serves the
        // hourly bound on issuing and the forgetting of old rounds.
        """
        CREATE TABLE issued_rounds (
            round_id TEXT PRIMARY KEY,
            owner_id TEXT NOT NULL,
            kind TEXT NOT NULL,
            seed BIGINT NOT NULL,
            issued_at BIGINT NOT NULL,
            finished_at BIGINT,
            finish_score BIGINT,
            finish_digest TEXT,
            used_at BIGINT
        );
        CREATE INDEX issued_rounds_owner ON issued_rounds (owner_id, issued_at);
        """,
        // Refresh tokens used (each may be used once) and sessions ended (logged out, or a refresh token used twice).
        // Both are read by time by every instance, to follow refreshes and endings made by the others.
        """
        CREATE TABLE refresh_uses (
            token_id TEXT PRIMARY KEY,
            session_id TEXT NOT NULL,
            user_id TEXT NOT NULL,
            expires_at BIGINT NOT NULL,
            session_expires_at BIGINT NOT NULL,
            used_at BIGINT NOT NULL
        );
        CREATE INDEX refresh_uses_used ON refresh_uses (used_at);
        CREATE INDEX refresh_uses_expires ON refresh_uses (expires_at);
        CREATE TABLE ended_sessions (
            session_id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            expires_at BIGINT NOT NULL,
            ended_at BIGINT NOT NULL
        );
        CREATE INDEX ended_sessions_ended ON ended_sessions (ended_at);
        CREATE INDEX ended_sessions_expires ON ended_sessions (expires_at);
        """,
    ];
}
