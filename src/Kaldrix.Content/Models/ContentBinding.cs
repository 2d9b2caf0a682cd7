using Kaldrix.Engine;

namespace Kaldrix.Content.Models;

/// <summary>
/// Hooks through which the renderer turns content components into its own as each object is created
/// (colliders are added by content itself). With no hooks set the content components stay as data.
/// </summary>
public static class ContentBinding
{
    /// <summary>Called for every object that receives a <see cref="ContentMesh"/>.</summary>
    public static Action<GameObject, ContentMesh>? MeshAdded { get; set; }

    /// <summary>Called for every object that receives a <see cref="StaticSurface"/>.</summary>
    public static Action<GameObject, StaticSurface>? SurfaceAdded { get; set; }
}
