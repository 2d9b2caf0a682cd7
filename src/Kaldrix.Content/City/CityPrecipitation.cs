using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Content.City;

/// <summary>
/// Keeps a rain or snow emitter over the main camera, a little ahead of it, so the weather is wherever
/// the player looks. The particles themselves stay where they were emitted and fall through the view.
/// </summary>
public sealed class CityPrecipitation : Behaviour
{
    /// <summary>Height above the camera at which drops start.</summary>
    public float Height { get; set; } = 9f;

    /// <summary>Metres ahead of the camera the emitting box is centred.</summary>
    public float Lead { get; set; } = 8f;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        var ahead = t.Forward with { Y = 0f };
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);
        Transform.Position = t.Position + ahead * Lead + new Vector3(0f, Height, 0f);
    }

    /// <summary>Sets up <paramref name="emitter"/> for the weather: fast streaks of rain or slow drifting flakes.</summary>
    public static void Configure(ParticleEmitter emitter, CityWeather weather)
    {
        emitter.Material = new Material(ShaderNames.Particle, weather == CityWeather.Rain ? "Rain" : "Snow")
        {
            MainTexture = ProceduralTextures.SoftDot(32),
        };
        if (weather == CityWeather.Rain)
        {
            emitter.RenderMode = ParticleRenderMode.StretchedBillboard;
            emitter.StretchSeconds = 0.035f;
            emitter.MaxParticles = 2400;
            emitter.EmissionRate = 3000f;
            emitter.EmitBoxSize = new Vector3(44f, 2f, 44f);
            emitter.StartVelocity = new Vector3(1.5f, -24f, 0.5f);
            emitter.VelocitySpread = new Vector3(0.4f, 2f, 0.4f);
            emitter.StartLifetime = 0.75f;
            emitter.StartSize = 0.05f;
            emitter.StartColor = new Color(0.72f, 0.78f, 0.88f, 0.55f);
            emitter.FadeIn = 0.05f;
            emitter.FadeOut = 0.1f;
        }
        else
        {
            emitter.RenderMode = ParticleRenderMode.Billboard;
            emitter.MaxParticles = 3000;
            emitter.EmissionRate = 650f;
            emitter.EmitBoxSize = new Vector3(40f, 3f, 40f);
            emitter.StartVelocity = new Vector3(0.6f, -2.2f, 0.2f);
            emitter.VelocitySpread = new Vector3(0.7f, 0.4f, 0.7f);
            emitter.StartLifetime = 4.5f;
            emitter.StartSize = 0.28f;
            emitter.StartColor = new Color(1f, 1f, 1f, 0.9f);
            emitter.FadeIn = 0.1f;
            emitter.FadeOut = 0.2f;
        }
    }
}
