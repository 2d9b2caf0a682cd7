/*
 * Runs a free-style game to an arrest and checks what follows: the winnings reach the account
 * once, whichever button leaves the results, and neither the hud nor the results show online
 * widgets. Both tests park the car at the origin before calling Arrest, which places its police
 * car relative to that point. The widget checks search the tree that Shown yields, so they see
 * what is visible and not merely present.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Tests.FreeStyle;

public class FreeStyleRunTests
{
    private static void Arrest(FreeStyleFixture f)
    {
        f.Traffic.PoliceCars.Add(f.TrafficCar("Police", new Vector3(5f, 0f, 0f)));
        // The simulated time has to cover the whole arrest; the assertion below stops the test
        // here if the run has not finished.
        f.StepSeconds(26.0);
        Assert.True(f.UI.gameFinished);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Restart")]
    public void After_an_arrest_leaving_the_results_pays_nothing_more(string button)
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        f.UI.totalFSCoins = 1000;
        f.UI.currentStarts = 2;
        // Balances are read before the arrest so the checks compare differences and do not depend
        // on what a new account holds.
        int coins = f.Account.PlayerCoins, stars = f.Account.PlayerScore;
        Arrest(f);
        Assert.Equal(coins + 1000, f.Account.PlayerCoins);
        Assert.Equal(stars + 2, f.Account.PlayerScore);

        if (button == "Menu") f.UI.MainMenu();
        else f.UI.RestartGame();

        // Leaving must not credit the run again: a second payment would make this coins + 2000.
        Assert.Equal(coins + 1000, f.Account.PlayerCoins);
        Assert.Equal(stars + 2, f.Account.PlayerScore);
    }

    private static IEnumerable<GameObject> Shown(GameObject root)
    {
        // An inactive object ends its whole branch, so a child active in itself under a hidden
        // parent is not yielded.
        if (!root.ActiveInHierarchy) yield break;
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var shown in Shown(root.Transform.GetChild(i).GameObject)) yield return shown;
    }

    [Fact]
    public void The_hud_and_the_results_show_no_online_widgets()
    {
        using var f = new FreeStyleFixture();
        f.Park(Vector3.Zero);
        f.Host.Step();
        var hud = f.UI.panels.gamePlay;
        Assert.False(hud.onlineUI.ActiveInHierarchy);
        Assert.True(hud.offlineUI.ActiveInHierarchy);
        Assert.DoesNotContain(Shown(hud.root), o => o.Name.StartsWith("Rank ", StringComparison.Ordinal));

        Arrest(f);
        var results = f.UI.panels.gameFinish;
        Assert.True(results.root.ActiveSelf);
        Assert.False(results.onlineUI.ActiveInHierarchy);
        Assert.DoesNotContain(Shown(results.root), o => o.Name.StartsWith("Finish ", StringComparison.Ordinal));
        // One MENU button on the card: the offline one.
        Assert.Single(Shown(results.root), o => o.Name == "Menu");
        Assert.Single(Shown(results.root), o => o.Name == "Restart");
    }
}
