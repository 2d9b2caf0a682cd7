namespace Kaldrix.Engine.Scenes;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> runs from 0 to 0.9 while the scene is built and
/// stops there until <see cref="AllowSceneActivation"/> is true; activation brings it to 1 and sets
/// <see cref="IsDone"/>.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(Scene scene, IEnumerator<float> slices)
    {
        Scene = scene;
        Slices = slices;
    }

    internal Scene Scene { get; }
    internal IEnumerator<float> Slices { get; }
    internal bool Built { get; set; }

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>
    /// Set by the game once an opaque loading screen covers the window: from then on the world behind it
    /// is not drawn and the build takes most of each frame, so the load ends sooner.
    /// </summary>
    public bool CoveredByLoadingScreen { get; set; }

    /// <summary>Raised once, right after the new scene became active.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
