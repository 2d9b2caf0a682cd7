/*
 * Runs the statistics and leaderboard calls of a backend client against a real test server, once
 * for each storage named on the test. Each test starts its own backend and registers players,
 * mostly through PlayersAsync, which returns them in the order of the scores given. Tests then
 * refer to players by that index and compare account ids, positions and values with an order
 * worked out by hand or by sorting. The backend's clock moves only when told to, so the order in
 * which tied scores were reached is fixed.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class LeaderboardTests
{
    private const string Score = "PlayerScore";

    [Theory, SqliteStorage, PostgresStorage]
    public async Task An_update_changes_the_sent_statistics_and_keeps_the_others(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, _, _) = await backend.RegisterAsync();

        await client.UpdateStatisticsAsync([new("PlayerCoins", 1200), new(Score, 7), new("PlayerCar", 3), new("NoAds", 1)]);
        // Sends one of the four statistics held. The reply carries the whole set, sorted by name,
        // so the three left out must come back unchanged: NoAds, PlayerCar, PlayerCoins, then the
        // new score 9.
        var after = await client.UpdateStatisticsAsync([new(Score, 9)]);

        var expected = new StatisticValue[] { new("NoAds", 1), new("PlayerCar", 3), new("PlayerCoins", 1200), new(Score, 9) };
        Assert.Equal(expected, after.Value!.Statistics);
        Assert.Equal(expected, (await client.GetStatisticsAsync()).Value!.Statistics);
    }

    /// <summary>Registers players with the given scores, one second apart, in order.</summary>
    private static async Task<List<(BackendClient Client, string Id)>> PlayersAsync(TestBackend backend, params int[] scores)
    {
        var players = new List<(BackendClient, string)>();
        foreach (var score in scores)
        {
            var (client, login, _) = await backend.RegisterAsync();
            // PlayerCar is set to the player's own index in the list, so a test can tell whose
            // statistics a board entry carries: the third player holds 2.
            Assert.True((await client.UpdateStatisticsAsync([new(Score, score), new("PlayerCar", players.Count)])).IsSuccess);
            // Without this step two equal scores would share one time, and the tie would no longer
            // show who came first.
            backend.Clock.Advance(TimeSpan.FromSeconds(1));
            players.Add((client, login.AccountId));
        }
        return players;
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task The_board_orders_by_score_and_equal_scores_by_who_reached_them_first(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        // Scores are reached a second apart. After the two updates below, p[1] and p[3] hold 50
        // from seconds 1 and 3, p[4] holds 40 from second 4, and p[0] reaches 40 at second 5, so
        // it ranks behind p[4] although it registered first.
        var p = await PlayersAsync(backend, 30, 50, 10, 50, 40);
        // Re-sending an unchanged score keeps its place; a changed one counts from now.
        await p[1].Client.UpdateStatisticsAsync([new(Score, 50)]);
        await p[0].Client.UpdateStatisticsAsync([new(Score, 40)]);

        var board = (await p[2].Client.GetLeaderboardAsync(Score, 0, 25)).Value!;

        Assert.Equal([p[1].Id, p[3].Id, p[4].Id, p[0].Id, p[2].Id], board.Entries.Select(e => e.AccountId));
        Assert.Equal([0, 1, 2, 3, 4], board.Entries.Select(e => e.Position));
        Assert.Equal([50, 50, 40, 40, 10], board.Entries.Select(e => e.Value));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_page_starts_at_its_position_and_carries_each_players_profile(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var p = await PlayersAsync(backend, 60, 50, 40, 30, 20);
        await p[2].Client.UpdateDisplayNameAsync("Third Place");
        await p[2].Client.UpdateAvatarUrlAsync("third.place");

        var page = (await p[0].Client.GetLeaderboardAsync(Score, 2, 2)).Value!;
        // Five players fill positions 0 to 4, so 5 is the first position past the end. It must
        // give an empty page, not an error.
        var beyond = (await p[0].Client.GetLeaderboardAsync(Score, 5, 2)).Value!;

        Assert.Equal([2, 3], page.Entries.Select(e => e.Position));
        var third = page.Entries[0];
        // The display name is carried both on the entry and in its profile. The contact email must
        // be null, because here p[0] is reading another player's profile.
        Assert.Equal(("Third Place", "Third Place", "third.place", null),
            (third.DisplayName, third.Profile.DisplayName, third.Profile.AvatarUrl, third.Profile.ContactEmail));
        Assert.Equal([new("PlayerCar", 2), new(Score, 40)], third.Profile.Statistics);
        Assert.Null(page.Entries[1].DisplayName);
        Assert.Empty(beyond.Entries);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task Entries_around_a_player_centre_on_it_within_the_board(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var p = await PlayersAsync(backend, 70, 60, 50, 40, 30, 20, 10);
        var (unranked, _, _) = await backend.RegisterAsync();

        // Returns the positions in the window that one player asks for. With no id in the last
        // argument the window is around the caller, otherwise around the account named.
        async Task<int[]> Around(int player, int max, string? of = null) =>
            (await p[player].Client.GetLeaderboardAroundPlayerAsync(Score, max, of)).Value!.Entries
            .Select(e => e.Position).ToArray();

        Assert.Equal(new[] { 3 }, await Around(3, 1));
        Assert.Equal(new[] { 2, 3, 4 }, await Around(3, 3));
        // A window that would run over an end is shifted, not cut: the first player still gets
        // three entries, 0 to 2, and the last gets 4 to 6. Only a board smaller than the window
        // gives fewer, as with 7 of 25 below.
        Assert.Equal(new[] { 0, 1, 2 }, await Around(0, 3));
        Assert.Equal(new[] { 4, 5, 6 }, await Around(6, 3));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, await Around(2, 25));
        Assert.Equal(new[] { 5 }, await Around(0, 1, p[5].Id));
        Assert.Equal(p[3].Id, (await p[3].Client.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries[0].AccountId);
        Assert.Empty((await unranked.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_top_25_of_30_players_holds_the_best_25_and_every_player_knows_their_rank(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        // 37 and 30 share no factor, so the remainders are the numbers 0 to 29, each once, in
        // mixed order: the scores start 0, 70, 140. With no ties, sorting by score alone gives a
        // single right order.
        var scores = Enumerable.Range(0, 30).Select(i => (i * 37) % 30 * 10).ToArray();
        var p = await PlayersAsync(backend, scores);
        var best = p.Zip(scores).OrderByDescending(x => x.Second).Select(x => x.First.Id).ToArray();

        var top = (await p[0].Client.GetLeaderboardAsync(Score, 0, 25)).Value!;

        Assert.Equal(best[..25], top.Entries.Select(e => e.AccountId));
        Assert.Equal(Enumerable.Range(0, 25), top.Entries.Select(e => e.Position));
        for (var i = 0; i < p.Count; i++)
        {
            // A window of one holds just the player, which also gives a rank to the five who are
            // outside the top 25.
            var own = (await p[i].Client.GetLeaderboardAroundPlayerAsync(Score, 1)).Value!.Entries.Single();
            Assert.Equal((Array.IndexOf(best, p[i].Id), scores[i]), (own.Position, own.Value));
        }
    }
}
