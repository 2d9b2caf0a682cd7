using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>Whether a renderer lies inside some enabled camera's view (its bounding sphere against the view pyramid).</summary>
public static class RendererVisibility
{
    public static bool SeenByAnyCamera(MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || renderer.GameObject.Host is not { } host) return false;
        var bounds = renderer.Bounds;
        float radius = bounds.Extents.Length();
        foreach (var camera in RenderWorld.Of(host).Cameras.AsSpan())
            if (camera.IsActiveAndEnabled && InView(camera, bounds.Center, radius)) return true;
        return false;
    }

    /// <summary>A sphere inside the camera's view pyramid between its near and far planes.</summary>
    public static bool InView(Camera camera, Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, camera.WorldToCameraMatrix);
        if (p.Z + radius < camera.NearClipPlane || p.Z - radius > camera.FarClipPlane) return false;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize;
            return MathF.Abs(p.Y) <= h + radius && MathF.Abs(p.X) <= h * camera.Aspect + radius;
        }
        float tanY = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
        float tanX = tanY * camera.Aspect;
        // Distance of the centre outside each side plane, measured along the plane's normal.
        float outY = (MathF.Abs(p.Y) - p.Z * tanY) / MathF.Sqrt(1f + tanY * tanY);
        float outX = (MathF.Abs(p.X) - p.Z * tanX) / MathF.Sqrt(1f + tanX * tanX);
        return outY <= radius && outX <= radius;
    }
}
