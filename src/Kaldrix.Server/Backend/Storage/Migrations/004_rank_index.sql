-- Ranks of the ranked statistics come from the board order the serving process keeps in memory, built
-- from player_statistics at start; the per-value and per-tie-window counts are no longer kept.
DROP TABLE statistic_tie_counts;
DROP TABLE statistic_counts;
