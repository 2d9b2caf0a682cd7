namespace Kaldrix.Content.Audio;

/// <summary>
/// One sound of an exhaust object, as samples at <see cref="EngineSynth.SampleRate"/>. The exhaust object's
/// children are, in order, "Idle", "Low", "High", "Supercharger" and "Turbo", so the charger switch finds
/// the supercharger at child 3 and the turbo at child 4.
/// </summary>
public sealed class ExhaustSound : Engine.Component
{
    public float[] Samples { get; set; } = Array.Empty<float>();

    /// <summary>The samples as a mono clip at <see cref="EngineSynth.SampleRate"/>.</summary>
    public Engine.Audio.AudioClip Clip => _clip ??= Engine.Audio.AudioClip.Create(Name, Samples, 1, EngineSynth.SampleRate);

    private Engine.Audio.AudioClip? _clip;

    /// <summary>Engine speed the loop was recorded at; the player's engine pitches it from there.</summary>
    public float Rpm { get; set; }

    public bool Loop { get; set; } = true;
}
