using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Gameplay.FreeStyle;

/// <summary>A police car's siren: a new tone from the first four every ten seconds, the first on the car's first frame.</summary>
public sealed class PoliceTons : Behaviour
{
    public AudioSource? horn;

    /// <summary>Siren tones; the first four are used.</summary>
    public AudioClip[] tons = [];

    /// <summary>Seconds until the next tone.</summary>
    public float policeToneChangeTimer;

    /// <summary>Random source of the tones; tests replace it.</summary>
    public Random RandomSource { get; set; } = new();

    protected override void Update()
    {
        if (policeToneChangeTimer != 0f)
        {
            policeToneChangeTimer = Mathf.MoveTowards(policeToneChangeTimer, 0f, Time.DeltaTime);
            return;
        }
        int choices = Math.Min(FreeStyleRules.SirenClips, tons.Length);
        if (horn is not null && choices > 0)
        {
            horn.Clip = tons[RandomSource.Next(choices)];
            horn.Play();
        }
        policeToneChangeTimer = FreeStyleRules.SirenSeconds;
    }
}
