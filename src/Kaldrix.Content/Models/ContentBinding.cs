using Kaldrix.Engine;

namespace Kaldrix.Content.Models;

/// <summary>
/// Hooks through which the renderer and the physics layer turn content components into their own as each
/// object is created. With no hooks set (tests, tools) the content components simply stay as data.
/// </summary>
public static class ContentBinding
{
    /// <summary>Called for every object that receives a <see cref="ContentMesh"/>.</summary>
    public static Action<GameObject, ContentMesh>? MeshAdded { get; set; }

    /// <summary>Called for every object that receives a <see cref="StaticSurface"/>.</summary>
    public static Action<GameObject, StaticSurface>? SurfaceAdded { get; set; }
}
