using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Hud;

/// <summary>The dance's beat loop: plays from the start whenever the dance panel opens and stops when it closes.</summary>
public sealed class DanceMusic : Behaviour
{
    public AudioSource? source;

    protected override void OnEnable()
    {
        if (source is null || source.Clip is null) return;
        source.Loop = true;
        source.Play();
    }

    protected override void OnDisable() => source?.Stop();
}
