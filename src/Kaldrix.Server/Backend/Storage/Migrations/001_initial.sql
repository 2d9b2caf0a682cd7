-- One schema for SQLite and PostgreSQL: only types and syntax both understand.
-- Times are Unix milliseconds (UTC); flags are 0/1 integers.

CREATE TABLE accounts (
    id TEXT PRIMARY KEY,
    email TEXT NOT NULL,
    email_key TEXT NOT NULL UNIQUE,
    username TEXT NOT NULL,
    username_key TEXT NOT NULL UNIQUE,
    password_hash TEXT NOT NULL,
    display_name TEXT NULL,
    display_name_key TEXT NULL UNIQUE,
    avatar_url TEXT NULL,
    created_at BIGINT NOT NULL
);

CREATE TABLE sessions (
    token_hash TEXT PRIMARY KEY,
    account_id TEXT NOT NULL REFERENCES accounts (id),
    created_at BIGINT NOT NULL,
    expires_at BIGINT NOT NULL
);
CREATE INDEX sessions_by_account ON sessions (account_id);

CREATE TABLE reset_tokens (
    token_hash TEXT PRIMARY KEY,
    account_id TEXT NOT NULL REFERENCES accounts (id),
    expires_at BIGINT NOT NULL,
    used INTEGER NOT NULL DEFAULT 0
);
CREATE INDEX reset_tokens_by_account ON reset_tokens (account_id);

CREATE TABLE player_statistics (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    name TEXT NOT NULL,
    value INTEGER NOT NULL CHECK (value >= 0),
    updated_at BIGINT NOT NULL,
    PRIMARY KEY (account_id, name)
);
CREATE INDEX player_statistics_board ON player_statistics (name, value DESC, updated_at, account_id);

CREATE TABLE player_data (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    data_key TEXT NOT NULL,
    data_value TEXT NOT NULL,
    updated_at BIGINT NOT NULL,
    PRIMARY KEY (account_id, data_key)
);

CREATE TABLE coupons (
    code TEXT PRIMARY KEY,
    catalog_version TEXT NOT NULL,
    grants TEXT NOT NULL,
    remaining_uses INTEGER NOT NULL CHECK (remaining_uses >= 0),
    expires_at BIGINT NULL,
    created_at BIGINT NOT NULL
);

CREATE TABLE coupon_redemptions (
    code TEXT NOT NULL REFERENCES coupons (code),
    account_id TEXT NOT NULL REFERENCES accounts (id),
    redeemed_at BIGINT NOT NULL,
    PRIMARY KEY (code, account_id)
);
CREATE INDEX coupon_redemptions_by_account ON coupon_redemptions (account_id);
