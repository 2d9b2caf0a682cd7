/*
 * Plays the leaderboard window end to end: 29 rivals are registered over HTTP against an embedded
 * server, then one Device registers as the thirtieth player and opens the board. Requests are
 * answered only while the device's host steps, so each session call is followed by Settle before
 * its result is read.
 */
using Kaldrix.Game.Account;
using Kaldrix.Game.Platform;
using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Tests.Account;

public sealed class LeaderboardViewTests
{
    [Fact]
    public async Task The_window_shows_the_best_25_of_30_with_cups_cars_names_and_links_and_the_player_gets_a_rank()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("kaldrix-board-").FullName;
        await using var services = await EmbeddedServices.StartAsync(dataDirectory, EmbeddedBackendFixture.NoRateLimits);
        // Rival i gets 100 - 3 * i stars and car i % 7, so the order is known in advance; only
        // even rivals get a display name and photo-sharing id.
        for (var i = 0; i < 29; i++)
        {
            using var other = new BackendClient(services.BackendAddress);
            var (email, username) = EmbeddedBackendFixture.NewPlayer();
            Assert.True((await other.RegisterAsync(email, "other players pw", username)).IsSuccess);
            // Stars 100, 97, 94, ...; every other player has a name and a photo-sharing id, and a car.
            await other.UpdateStatisticsAsync([new("PlayerScore", 100 - 3 * i), new("PlayerCar", i % 7)]);
            if (i % 2 == 0)
            {
                await other.UpdateDisplayNameAsync($"Rival {i:00}");
                await other.UpdateAvatarUrlAsync($"rival.{i}");
            }
        }
        // Declared after the services, so it is disposed before the server it talks to.
        using var device = new Device(services.BackendAddress);
        var (mine, myName) = EmbeddedBackendFixture.NewPlayer();
        device.Register(mine, "my own password", myName);
        device.Progress.PlayerScore = 95; // between the 2nd (97) and the 3rd (94)
        // Sends the new score; the rank asserted below is known once Settle has run the replies.
        device.Session.SetPlayerData();
        device.Settle();
        Assert.Equal(3, device.Session.userDisplayRank);

        device.Session.userDisplayName = myName; // the name the menu shows; the board has none for this player
        device.Session.GetLeaderboarder();
        Assert.True(device.View.LoadingShown);
        device.Settle();

        var rows = device.View.LeaderboardRows;
        Assert.True(device.View.LeaderboardShown);
        Assert.False(device.View.LoadingShown);
        Assert.Equal(25, rows.Count);
        Assert.Equal(Enumerable.Range(1, 25).Select(r => r.ToString()), rows.Select(r => r.Rank));
        // The cup is a zero-based index for ranks 1 to 3 and null from rank 4 on.
        Assert.Equal(new int?[] { 0, 1, 2 }, rows.Take(3).Select(r => r.Cup));
        Assert.All(rows.Skip(3), r => Assert.Null(r.Cup));
        // CarSprite is the zero-based car index while Car is the text shown, one higher: car 0
        // reads "1".
        Assert.Equal(("Rival 00", "100", 0, "1", "rival.0", true), (rows[0].Name, rows[0].Score, rows[0].CarSprite, rows[0].Car, rows[0].InstaId, rows[0].InstagramEnabled));
        // Rival 1 never set a display name, so the row falls back to "Unknown" and its link is
        // disabled.
        Assert.Equal(("Unknown", "97", 1, "2", false), (rows[1].Name, rows[1].Score, rows[1].CarSprite, rows[1].Car, rows[1].InstagramEnabled));
        // The player's own row carries the player's name even though the board has none for it.
        Assert.Equal((myName, "95", 0, "1"), (rows[2].Name, rows[2].Score, rows[2].CarSprite, rows[2].Car));

        // Opening the board again must replace the rows; appending would give 50.
        device.Session.GetLeaderboarder();
        device.Settle();
        Assert.Equal(25, device.View.LeaderboardRows.Count);
        device.Session.CloseLeaderboardPanel();
        Assert.False(device.View.LeaderboardShown);
    }
}
