using Kaldrix.Content.Data;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// The track's sky, fog, sun and ambient light, on the "Sky" object. The renderer's binding reads it into
/// its render settings and sun light when the scene becomes active.
/// </summary>
public sealed class TrackAtmosphere : Engine.Component
{
    public AtmosphereInfo Info { get; set; } = null!;
}
