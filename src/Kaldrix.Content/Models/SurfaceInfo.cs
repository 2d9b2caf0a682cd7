namespace Kaldrix.Content.Models;

/// <summary>
/// A ground or wall surface: the tag its collider carries and the physics material it gets. Penalty
/// surfaces carry the tags "Grass", "Sand" or "Snow" the car's wheel hook looks for; "Ice" is road with little grip.
/// </summary>
public sealed record SurfaceInfo(string Name, string Tag, float Friction, float Bounciness)
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Engine.PhysicsMaterial> Materials = new();

    /// <summary>The physics material of this surface, one shared instance per surface name.</summary>
    /// <remarks>Read every physics step (a car's wheels ask what they stand on), so a lookup allocates nothing.</remarks>
    public Engine.PhysicsMaterial Material => Materials.GetOrAdd(Name, static (name, surface) => new Engine.PhysicsMaterial(name)
    {
        DynamicFriction = surface.Friction,
        StaticFriction = surface.Friction,
        Bounciness = surface.Bounciness,
    }, this);

    public static readonly SurfaceInfo Road = new("Asphalt", "Road", 1.0f, 0f);
    public static readonly SurfaceInfo Kerb = new("Kerb", "Road", 0.9f, 0f);
    public static readonly SurfaceInfo Grass = new("Grass", "Grass", 0.6f, 0f);
    public static readonly SurfaceInfo Sand = new("Sand", "Sand", 0.45f, 0f);

    /// <summary>Loose snow off the road: it grips less than sand and, like it, counts as off the road.</summary>
    public static readonly SurfaceInfo Snow = new("Snow", "Snow", 0.35f, 0f);

    /// <summary>Frozen stretches of road on the snow track: part of the road, with very little grip.</summary>
    public static readonly SurfaceInfo Ice = new("Ice", "Ice", 0.15f, 0f);

    public static readonly SurfaceInfo Barrier = new("Barrier", "Untagged", 0.3f, 0.15f);
    public static readonly SurfaceInfo Scenery = new("Scenery", "Untagged", 0.5f, 0.05f);
}
