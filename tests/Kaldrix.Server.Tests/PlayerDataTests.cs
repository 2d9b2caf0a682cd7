/*
 * Checks the string pairs kept for each player: how an update merges into what is held, and what
 * happens at the limit of 100 keys. Each test changes data through the client, then reads it back
 * with a separate call, so a reply that differs from what was stored would show.
 */
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class PlayerDataTests
{
    [Theory, SqliteStorage, PostgresStorage]
    public async Task Pairs_are_kept_replaced_and_removed_by_a_null_value(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, _, _) = await backend.RegisterAsync();

        await client.UpdatePlayerDataAsync(new Dictionary<string, string?>
            { ["Cars"] = "1001", ["Levels"] = "1", ["Instagram"] = "True", ["Youtube"] = "" });
        // Levels and Youtube are not sent and must stay. Null removes Instagram, while the empty
        // string stored for Youtube is a value like another and keeps its key.
        var after = await client.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["Cars"] = "1101", ["Instagram"] = null });

        var expected = new Dictionary<string, string> { ["Cars"] = "1101", ["Levels"] = "1", ["Youtube"] = "" };
        Assert.Equal(expected, after.Value!.Data);
        Assert.Equal(expected, (await client.GetPlayerDataAsync()).Value!.Data);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public async Task An_update_that_would_pass_the_key_limit_changes_nothing(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, _, _) = await backend.RegisterAsync();
        for (var batch = 0; batch < 4; batch++)
        {
            // Four batches of 25 fill the keys K0 to K99, exactly the limit, and each must still
            // be accepted.
            var keys = Enumerable.Range(batch * 25, 25).ToDictionary(i => "K" + i, i => (string?)"v");
            Assert.True((await client.UpdatePlayerDataAsync(keys)).IsSuccess);
        }

        // K0 exists and could be changed alone, but K100 would be key 101. The update is refused
        // as a whole, so K0 must still read "v" afterwards.
        var refused = await client.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["K0"] = "changed", ["K100"] = "v" });

        Assert.Equal(400, refused.StatusCode);
        Assert.Contains("at most 100", refused.Error);
        var data = (await client.GetPlayerDataAsync()).Value!.Data;
        Assert.Equal((100, "v"), (data.Count, data["K0"]));
    }
}
