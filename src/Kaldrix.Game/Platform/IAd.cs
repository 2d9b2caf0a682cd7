namespace Kaldrix.Game.Platform;

/// <summary>One ad object of an ad unit: load it, show it when ready, destroy it when done.</summary>
public interface IAd
{
    string AdUnitId { get; }

    event Action<AdInfo>? Loaded;
    event Action<AdError>? LoadFailed;

    /// <summary>The ad is on screen.</summary>
    event Action<AdInfo>? Displayed;

    event Action<AdError, AdInfo>? DisplayFailed;
    event Action<AdInfo>? Clicked;

    /// <summary>The ad left the screen, whether watched to the end or not.</summary>
    event Action<AdInfo>? Closed;

    event Action<AdInfo>? InfoChanged;

    /// <summary>Asks for an ad; a loaded or load-failed event follows.</summary>
    void Load();

    /// <summary>True when a loaded ad can be shown now.</summary>
    bool IsReady();

    /// <summary>Shows the loaded ad full screen; a displayed or display-failed event follows.</summary>
    void Show(string? placementName = null);

    /// <summary>Releases the object; it raises nothing afterwards.</summary>
    void Destroy();
}
