-- Each player's best lap of a track and mode, with the ghost it was checked against. A board is read
-- fastest first; a tie goes to the lap recorded first.
CREATE TABLE lap_records (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    scene INTEGER NOT NULL,
    mode TEXT NOT NULL,
    lap_ms INTEGER NOT NULL CHECK (lap_ms > 0),
    car INTEGER NOT NULL,
    ghost BYTEA NOT NULL,
    recorded_at BIGINT NOT NULL,
    PRIMARY KEY (account_id, scene, mode)
);
CREATE INDEX lap_records_board ON lap_records (scene, mode, lap_ms, recorded_at, account_id);
