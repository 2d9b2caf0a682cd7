/*
 * Checks that AdsSettings reads the shipped file, and that a malformed or missing one ends in a
 * FormatException, which MenuAds.TryLoad turns into null.
 */
using Kaldrix.Content;
using Kaldrix.Game.Ads;

namespace Kaldrix.Game.Tests.Ads;

public class AdsSettingsTests
{
    [Fact]
    public void The_shipped_settings_file_reads_and_its_key_stays_out_of_text()
    {
        var settings = AdsSettings.Load(ContentPaths.Root);
        // Text made from the settings, as in a log line, may name the ad units but must not hold
        // the app key.
        Assert.DoesNotContain(settings.AppKey, settings.ToString());
        Assert.Contains(settings.RewardedAdUnitId, settings.ToString());
    }

    /// <summary>
    /// In order: no JSON, an array for an object, no app key, a numeric key, a three-letter key, a
    /// unit with path characters and a unit with a space.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{ "rewardedAdUnitId": "rewarded", "interstitialAdUnitId": "inter" }""")]
    [InlineData("""{ "appKey": 12345, "rewardedAdUnitId": "rewarded", "interstitialAdUnitId": "inter" }""")]
    [InlineData("""{ "appKey": "key", "rewardedAdUnitId": "rewarded", "interstitialAdUnitId": "inter" }""")]
    [InlineData("""{ "appKey": "app-key", "rewardedAdUnitId": "../../etc", "interstitialAdUnitId": "inter" }""")]
    [InlineData("""{ "appKey": "app-key", "rewardedAdUnitId": "rewarded", "interstitialAdUnitId": "in ter" }""")]
    public void A_malformed_file_is_refused(string json) => Assert.Throws<FormatException>(() => AdsSettings.Parse(json));

    [Fact]
    public void A_missing_file_is_refused_and_the_menu_then_runs_without_ads()
    {
        // The fresh GUID gives a directory that does not exist.
        string dir = Path.Combine(Path.GetTempPath(), "kd-ads-" + Guid.NewGuid().ToString("N"));
        Assert.Throws<FormatException>(() => AdsSettings.Load(dir));
        Assert.Null(MenuAds.TryLoad(dir));
    }
}
