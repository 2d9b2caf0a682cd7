-- How many players hold each value of each statistic. A player's rank is the sum over better values plus
-- the few equal values reached earlier, instead of a count over every better row. Kept in step with
-- player_statistics by the same transactions that write it; a value nobody holds any more has no row.
CREATE TABLE statistic_counts (
    name TEXT NOT NULL,
    value INTEGER NOT NULL,
    -- No CHECK on players: both databases test it on the row to insert before ON CONFLICT turns the
    -- insert into an update, and the writes move counts by inserting signed deltas.
    players BIGINT NOT NULL,
    PRIMARY KEY (name, value)
);

INSERT INTO statistic_counts (name, value, players)
SELECT name, value, COUNT(*) FROM player_statistics GROUP BY name, value;
