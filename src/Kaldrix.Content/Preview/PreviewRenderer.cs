/*
 * Rasterises meshes on the CPU into a colour and a depth buffer. A picture takes Clear, LookAt,
 * one of the Draw methods and then Pixels or Save; light, fog and projection settings must be set
 * before drawing. Raster shades the corners, ClipNear cuts them at the near plane, and RasterTri
 * fills the pixels that pass the depth test. Glass is queued by DrawMesh and blended by
 * FlushTransparent once the opaque surfaces are in place. The buffers, the queue and the mirror
 * flag are shared by these steps, so one instance cannot draw from two threads at once.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Preview;

/// <summary>
/// A small software renderer for looking at generated content without a window: z-buffered, textured,
/// lit by one sun with fog, matcap for car paint, alpha for glass. A tool for artists and tests, not the
/// game's renderer.
/// </summary>
public sealed class PreviewRenderer
{
    private readonly int _w, _h;
    /// <summary>
    /// Linear working colour, row by row from the top; values may exceed 1 until Pixels compresses
    /// them.
    /// </summary>
    private readonly Vector3[] _colour;
    /// <summary>
    /// View-space depth of the nearest opaque pixel. It starts as zeros, so perspective drawing
    /// fails the depth test until Clear has filled it.
    /// </summary>
    private readonly float[] _depth;
    private Matrix4x4 _view;
    private float _focal;
    private Vector3 _eye;
    private readonly List<(MeshData Mesh, MaterialSpec Mat, Matrix4x4 World)> _transparent = new();

    public PreviewRenderer(int width, int height)
    {
        _w = width;
        _h = height;
        _colour = new Vector3[width * height];
        _depth = new float[width * height];
    }

    /// <summary>
    /// Points from the sun towards the scene, as the shading uses its negative. It is not
    /// normalised again, so a longer vector would brighten the light.
    /// </summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.5f));
    public Color Sun { get; set; } = new(1f, 0.96f, 0.9f);
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
    public Color Fog { get; set; } = new(0.7f, 0.75f, 0.8f);
    public float FogStart { get; set; } = 200f;
    public float FogEnd { get; set; } = 2000f;
    public bool Orthographic { get; set; }
    /// <summary>
    /// Half the picture's height in world units: at 400 pixels high, a size of 100 gives 2 pixels
    /// per unit.
    /// </summary>
    public float OrthoSize { get; set; } = 100f;

    public void UseAtmosphere(AtmosphereInfo a)
    {
        SunDirection = a.SunDirection;
        Sun = a.Sun;
        Ambient = a.Ambient;
        Fog = a.Fog;
        FogStart = a.FogStart;
        FogEnd = a.FogEnd;
    }

    /// <summary>
    /// Paints a vertical gradient as the backdrop and resets depth and queued glass, so it belongs
    /// before each new picture.
    /// </summary>
    public void Clear(Color top, Color bottom)
    {
        for (int y = 0; y < _h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)_h);
            for (int x = 0; x < _w; x++) _colour[y * _w + x] = new Vector3(c.R, c.G, c.B);
        }
        Array.Fill(_depth, float.MaxValue);
        _transparent.Clear();
    }

    /// <summary>
    /// Sets a view space with z pointing forward. The angle is the full vertical field of view, and
    /// dividing by 360 rather than 180 halves it: 90 degrees at 400 pixels high gives a focal
    /// length of 200 pixels.
    /// </summary>
    public void LookAt(Vector3 eye, Vector3 target, float fovDegrees = 50f)
    {
        _eye = eye;
        var rot = Quat.LookRotation(target - eye);
        _view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        _focal = _h / 2f / MathF.Tan(fovDegrees * MathF.PI / 360f);
    }

    /// <summary>Draws every active object's content mesh under the given roots.</summary>
    public void Draw(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots) DrawObject(root);
        FlushTransparent();
    }

    private void DrawObject(GameObject go)
    {
        // An inactive object hides its whole subtree.
        if (!go.ActiveSelf) return;
        if (go.GetComponent<ContentMesh>() is { } cm)
        {
            var world = go.Transform.LocalToWorldMatrix;
            for (int i = 0; i < cm.Meshes.Length; i++) DrawMesh(cm.Meshes[i], cm.Materials[i], world);
        }
        foreach (var c in go.Transform.Children) DrawObject(c.GameObject);
    }

    /// <summary>
    /// Draws a node tree without creating scene objects. Unlike the overload for roots it leaves
    /// glass queued, because it recurses; the caller must finish with FlushTransparent.
    /// </summary>
    public void Draw(ModelNode node, Matrix4x4 parent)
    {
        if (!node.Active) return;
        // Row-vector order: scale first, then rotation, translation and the parent's transform.
        var world = Matrix4x4.CreateScale(node.Scale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position) * parent;
        foreach (var (mesh, mat) in node.Meshes) DrawMesh(mesh, mat, world);
        foreach (var c in node.Children) Draw(c, world);
    }

    /// <summary>
    /// Blends the queue in the order it was filled, then empties it so that nothing is drawn twice.
    /// </summary>
    public void FlushTransparent()
    {
        foreach (var (m, mat, w) in _transparent) Raster(m, mat, w, blend: true);
        _transparent.Clear();
    }

    public void DrawMesh(MeshData mesh, MaterialSpec mat, Matrix4x4 world)
    {
        if (mat.Shader == ShaderKind.Glass) { _transparent.Add((mesh, mat, world)); return; }
        // Leaves the gradient from Clear visible where the sky mesh would be.
        if (mat.Name == "Sky") return;
        Raster(mesh, mat, world, blend: false);
    }

    /// <summary>
    /// A corner after shading: view-space position, texture coordinate and lit, fogged colour.
    /// ClipNear and RasterTri interpolate these, so lighting is computed per corner, not per pixel.
    /// </summary>
    private struct V
    {
        public Vector3 View;
        public Vector2 Uv;
        public Vector3 Shade;
    }

    private void Raster(MeshData mesh, MaterialSpec mat, Matrix4x4 world, bool blend)
    {
        var tex = mat.Textures.TryGetValue("_DiffuseMap", out var t) ? t : null;
        var matcap = mat.Textures.TryGetValue("_MatCapLookup", out var mc) ? mc : null;
        Matrix4x4.Invert(world, out var inv);
        // The inverse transpose keeps normals perpendicular under uneven scale: stretching x by 2
        // halves the normal's x before it is normalised.
        var normalMatrix = Matrix4x4.Transpose(inv);
        var baseColour = new Vector3(mat.Colour.R, mat.Colour.G, mat.Colour.B);
        float alpha = blend ? mat.Colour.A : 1f;
        bool unlit = mat.Shader == ShaderKind.Unlit;
        // A negative determinant means the transform mirrors, which reverses the winding on
        // screen; RasterTri reads this flag for its culling.
        _flip = world.GetDeterminant() < 0f;
        var verts = mesh.Vertices;
        var tri = mesh.Triangles;
        // Allocated once outside the loop, because stack memory is not released until the method
        // returns.
        Span<V> poly = stackalloc V[3];
        Span<V> clipped = stackalloc V[4];
        for (int k = 0; k < tri.Length; k += 3)
        {
            for (int c = 0; c < 3; c++)
            {
                int idx = tri[k + c];
                var wp = Vector3.Transform(verts[idx], world);
                var wn = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[idx], normalMatrix));
                var vp = Vector3.Transform(wp, _view);
                var col = mesh.Colours[idx];
                var vc = new Vector3(col.R / 255f, col.G / 255f, col.B / 255f) * baseColour;
                Vector3 shade;
                // Emission only brightens: 2 gives a factor of 1.6, while 1 stays at 1.
                if (unlit) shade = vc * MathF.Max(1f, mat.Emission * 0.8f);
                else if (matcap is not null)
                {
                    var vn = Vector3.Normalize(Vector3.TransformNormal(wn, _view));
                    // The view-space normal picks the matcap texel: facing the viewer reads the
                    // centre, straight up reads v = 0.01. The factor 0.49 keeps lookups off the
                    // texture's border.
                    var m = Sample(matcap, vn.X * 0.49f + 0.5f, 0.5f - vn.Y * 0.49f);
                    float refl = mat.Floats.TryGetValue("_ReflectionStrength", out var rs) ? rs : 0.5f;
                    float lambert = MathF.Max(0f, Vector3.Dot(wn, -SunDirection));
                    var lit = vc * (new Vector3(Ambient.R, Ambient.G, Ambient.B) * 0.7f + new Vector3(Sun.R, Sun.G, Sun.B) * lambert * 0.6f);
                    shade = Vector3.Lerp(lit, vc * m * 1.1f, 0.55f) + m * (refl * 0.25f);
                }
                else
                {
                    float lambert = MathF.Max(0f, Vector3.Dot(wn, -SunDirection));
                    shade = vc * (new Vector3(Ambient.R, Ambient.G, Ambient.B) + new Vector3(Sun.R, Sun.G, Sun.B) * lambert * 0.85f);
                    // Adds a sheen to upward-facing glass; the fourth power confines it to nearly
                    // level faces, so a normal y of 0.5 adds under 0.01.
                    if (blend) shade += new Vector3(0.15f) * MathF.Pow(MathF.Max(0, wn.Y), 4);
                }
                float dist = Vector3.Distance(wp, _eye);
                // With the default range 200 to 2000, a distance of 1100 gives half fog. The lower
                // bound of 1 avoids dividing by zero when start and end meet.
                float fog = Math.Clamp((dist - FogStart) / MathF.Max(1f, FogEnd - FogStart), 0f, 1f);
                poly[c] = new V { View = vp, Uv = mesh.Uvs[idx], Shade = shade * (1 - fog) + new Vector3(Fog.R, Fog.G, Fog.B) * fog };
                if (tex is null) poly[c].Uv = new Vector2(float.NaN);
            }
            int n = ClipNear(poly, clipped);
            // Fans the clipped shape from its first corner: four corners give two triangles, none
            // gives nothing.
            for (int f = 1; f + 1 < n; f++) RasterTri(clipped[0], clipped[f], clipped[f + 1], tex, alpha);
        }
    }

    private bool _flip;
    private const float Near = 0.05f;

    /// <summary>
    /// Keeps the part in front of the near plane, so that Project never divides by a zero or
    /// negative depth. One corner in front leaves a triangle, two leave a quad, hence room for
    /// four. Orthographic views divide by no depth and pass unclipped, even behind the eye.
    /// </summary>
    private int ClipNear(Span<V> p, Span<V> o)
    {
        if (Orthographic) { p.CopyTo(o); return 3; }
        int n = 0;
        for (int i = 0; i < 3; i++)
        {
            var a = p[i]; var b = p[(i + 1) % 3];
            bool ain = a.View.Z >= Near, bin = b.View.Z >= Near;
            if (ain) o[n++] = a;
            if (ain != bin && n < 4)
            {
                // Share of the way from a to b where the edge meets the plane: depths 0.55 and
                // -0.45 give 0.5.
                float t = (Near - a.View.Z) / (b.View.Z - a.View.Z);
                o[n++] = new V { View = Vector3.Lerp(a.View, b.View, t), Uv = Vector2.Lerp(a.Uv, b.Uv, t), Shade = Vector3.Lerp(a.Shade, b.Shade, t) };
            }
        }
        return n;
    }

    /// <summary>
    /// Returns pixel x and y with the view depth in Z, and 1/depth in w. Orthographic uses w = 1,
    /// which turns the perspective correction in RasterTri into plain interpolation. Y is negated
    /// because rows count downwards.
    /// </summary>
    private Vector3 Project(Vector3 v, out float w)
    {
        if (Orthographic)
        {
            w = 1f;
            float s = _h / 2f / OrthoSize;
            return new Vector3(_w / 2f + v.X * s, _h / 2f - v.Y * s, v.Z);
        }
        w = 1f / v.Z;
        return new Vector3(_w / 2f + v.X * _focal * w, _h / 2f - v.Y * _focal * w, v.Z);
    }

    private void RasterTri(V a, V b, V c, Texture2D? tex, float alpha)
    {
        var pa = Project(a.View, out float wa);
        var pb = Project(b.View, out float wb);
        var pc = Project(c.View, out float wc);
        float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        // Clockwise in the game's frame is counter-clockwise on screen with y down flipped: cull the rest.
        if (_flip) area = -area;
        // Twice the signed screen area: (0,0), (10,0), (0,10) gives 100 and is kept. Rejecting
        // zero also protects the division below.
        if (area <= 0f) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        if (minX > maxX || minY > maxY) return;
        // Restores the sign removed for culling, since the weights below use the unflipped
        // corners; inside pixels then get positive weights for mirrored meshes too.
        float inv = (_flip ? -1f : 1f) / area;
        bool textured = tex is not null && !float.IsNaN(a.Uv.X);
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                float w0 = ((pb.X - px) * (pc.Y - py) - (pb.Y - py) * (pc.X - px)) * inv;
                float w1 = ((pc.X - px) * (pa.Y - py) - (pc.Y - py) * (pa.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // 1/depth, unlike depth, varies linearly across the screen. Halfway between depths
                // 1 and 3 it is 0.667, so the depth is 1.5 and the nearer corner's share k0 is
                // 0.75.
                float iw = w0 * wa + w1 * wb + w2 * wc;
                float z = 1f / iw;
                if (Orthographic) z = w0 * pa.Z + w1 * pb.Z + w2 * pc.Z;
                int o = y * _w + x;
                // On equal depth the surface drawn first stays.
                if (z >= _depth[o]) continue;
                float k0 = w0 * wa / iw, k1 = w1 * wb / iw, k2 = w2 * wc / iw;
                var shade = a.Shade * k0 + b.Shade * k1 + c.Shade * k2;
                if (textured)
                {
                    var uv = a.Uv * k0 + b.Uv * k1 + c.Uv * k2;
                    shade *= Sample(tex!, uv.X, uv.Y);
                }
                // Blended pixels leave the depth alone, so glass behind them can still be drawn.
                if (alpha < 1f) _colour[o] = Vector3.Lerp(_colour[o], shade, alpha);
                else
                {
                    _colour[o] = shade;
                    _depth[o] = z;
                }
            }
        }
    }

    /// <summary>
    /// Reads the nearest texel and ignores its alpha. Repeating textures wrap, so -0.25 reads 0.75;
    /// others hold their edge. The index clamp is still needed, as a tiny negative coordinate can
    /// wrap to exactly 1.
    /// </summary>
    private static Vector3 Sample(Texture2D t, float u, float v)
    {
        float fu = u - MathF.Floor(u), fv = v - MathF.Floor(v);
        if (!t.Repeat) { fu = Math.Clamp(u, 0f, 0.9999f); fv = Math.Clamp(v, 0f, 0.9999f); }
        int x = Math.Clamp((int)(fu * t.Width), 0, t.Width - 1), y = Math.Clamp((int)(fv * t.Height), 0, t.Height - 1);
        var c = t.Pixels[y * t.Width + x];
        return new Vector3(c.R / 255f, c.G / 255f, c.B / 255f);
    }

    /// <summary>
    /// Converts without changing the buffer, so it can be called between draws. A channel of 1 maps
    /// to 0.96 and ends as 246 after ToByte.
    /// </summary>
    public Color32[] Pixels()
    {
        var result = new Color32[_w * _h];
        for (int i = 0; i < result.Length; i++)
        {
            var c = _colour[i];
            // Gentle filmic curve so bright lamps and matcaps do not clip harshly.
            c = c / (Vector3.One + c * 0.25f) * 1.2f;
            result[i] = new Color32(ToByte(c.X), ToByte(c.Y), ToByte(c.Z));
        }
        return result;
    }

    /// <summary>
    /// Applies a slight gamma lift, then adds 0.5 so that the cast rounds to the nearest step.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)(MathF.Pow(Math.Clamp(f, 0f, 1f), 1f / 1.1f) * 255f + 0.5f), 0, 255);

    public void Save(string path) => PngWriter.Write(path, _w, _h, Pixels());
}
