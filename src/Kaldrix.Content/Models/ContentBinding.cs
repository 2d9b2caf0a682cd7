using Kaldrix.Engine;

namespace Kaldrix.Content.Models;

/// <summary>
/// Hooks called as content objects are created, after their engine renderer and collider were added,
/// for tools that want to follow or adjust them.
/// </summary>
public static class ContentBinding
{
    /// <summary>Called for every object that receives a <see cref="ContentMesh"/>.</summary>
    public static Action<GameObject, ContentMesh>? MeshAdded { get; set; }

    /// <summary>Called for every object that receives a <see cref="StaticSurface"/>.</summary>
    public static Action<GameObject, StaticSurface>? SurfaceAdded { get; set; }
}
