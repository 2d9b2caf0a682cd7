-- Only the statistics a leaderboard ranks keep player counts (see RankedStatistics): counting every value
-- of coins and cars cost each update several rows for ranks nobody asks for.
DELETE FROM statistic_counts WHERE name <> 'PlayerScore';

-- Players on one value of a ranked statistic, by the time window in which they reached it
-- (updated_at / 4194304 ms, about 70 minutes). A rank inside a crowded value sums the windows before the
-- player's and counts rows only inside the player's own window.
CREATE TABLE statistic_tie_counts (
    name TEXT NOT NULL,
    value INTEGER NOT NULL,
    bucket BIGINT NOT NULL,
    players BIGINT NOT NULL,
    PRIMARY KEY (name, value, bucket)
);

INSERT INTO statistic_tie_counts (name, value, bucket, players)
SELECT name, value, updated_at / 4194304, COUNT(*) FROM player_statistics WHERE name = 'PlayerScore'
GROUP BY name, value, updated_at / 4194304;

-- Counts that fall to zero stay until the next purge; these find them without a scan.
CREATE INDEX statistic_counts_empty ON statistic_counts (name) WHERE players = 0;
CREATE INDEX statistic_tie_counts_empty ON statistic_tie_counts (name) WHERE players = 0;
