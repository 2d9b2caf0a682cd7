namespace Kaldrix.Game.Platform;

/// <summary>A rewarded ad: it raises <see cref="Rewarded"/> when the viewer has watched it to the end.</summary>
public interface IRewardedAd : IAd
{
    event Action<AdReward, AdInfo>? Rewarded;
}
