namespace Kaldrix.Game.Platform;

/// <summary>A full-screen ad shown between screens; the viewer closes it.</summary>
public interface IInterstitialAd : IAd
{
}
