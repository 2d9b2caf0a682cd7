namespace Kaldrix.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. The first enabled listener is the one 3D sounds are
/// heard from. The static members are the game-wide listener state of the current game.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static AudioSystem Current => GameHost.Current?.Audio ?? throw new InvalidOperationException("No game is running on this thread.");

    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public static bool Paused
    {
        get => Current.ListenerPaused;
        set => Current.ListenerPaused = value;
    }

    /// <summary>Master volume 0 to 1 applied after the mixer.</summary>
    public static float Volume
    {
        get => Current.ListenerVolume;
        set => Current.ListenerVolume = value;
    }

    /// <summary>
    /// The object the listener travels with, such as the car a chase camera follows: sounds on it or its
    /// children are the listener's own and play at their set level, unfaded and unpanned, from any view.
    /// </summary>
    public Transform? HeardAsOwn { get; set; }

    protected internal override void OnEnable() => GameObject.Host?.Audio.AddListener(this);
    protected internal override void OnDisable() => GameObject.Host?.Audio.RemoveListener(this);
}
