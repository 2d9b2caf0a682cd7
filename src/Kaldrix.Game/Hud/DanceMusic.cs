using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Hud;

/// <summary>The dance's beat loop: plays from the start whenever the dance panel opens and stops when it closes.</summary>
public sealed class DanceMusic : Behaviour
{
    public AudioSource? source;

    private bool _start;

    // The source wakes with the panel too, possibly after this; it starts on the first frame instead.
    protected override void OnEnable() => _start = true;

    protected override void Update()
    {
        if (!_start || source is null || source.Clip is null) return;
        _start = false;
        source.Loop = true;
        source.Play();
    }

    protected override void OnDisable() => source?.Stop();
}
