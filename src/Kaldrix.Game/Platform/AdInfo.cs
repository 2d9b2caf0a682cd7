namespace Kaldrix.Game.Platform;

/// <summary>What the ad service tells about one ad: its unit, format, the network that filled it and the creative.</summary>
public sealed record AdInfo(string AdUnitId, string AdFormat, string NetworkName, string CreativeId)
{
    public const string RewardedFormat = "rewarded";
    public const string InterstitialFormat = "interstitial";
}
