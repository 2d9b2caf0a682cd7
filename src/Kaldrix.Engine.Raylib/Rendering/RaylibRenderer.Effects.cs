using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>Half the height (metres) below which a renderer's bounds count as flat.</summary>
    private const float FlatCasterHalfHeight = 0.03f;

    /// <summary>
    /// Steps (in texels) the shadow map's centre moves by. Coarser than one texel so that the map of still
    /// casters can be kept while the camera moves a little; whole texels keep shadow edges from crawling.
    /// </summary>
    private const int ShadowCentreStepTexels = 64;

    /// <summary>
    /// Draws the sun's view of the shadow casters near the camera; false when no shadow map could be made.
    /// Casters that do not ride a body and have not moved are drawn into a map of their own that is kept
    /// from frame to frame; each frame starts from a copy of it and adds the moving casters (cars).
    /// </summary>
    private bool DrawShadowMap(RenderWorld world, Light sun, Camera camera, Vector3 camForward, QualityLevel quality)
    {
        int size = quality.ShadowMapSize;
        if (_shadowMap is null || _shadowMap.Size != size)
        {
            _shadowMap?.Dispose();
            _stillShadowMap?.Dispose();
            _shadowMap = new ShadowMap(size);
            _stillShadowMap = NativeGl.CanCopyDepth ? new ShadowMap(size) : null;
            _stillShadowKey = 0;
        }
        if (!_shadowMap.IsValid) return false;

        float radius = quality.ShadowDistance * 0.5f;
        var centre = _cameraPosition + camForward * (radius * 0.8f);
        var travel = -_sunDir;
        var up = MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightWorld = Matrix4x4.CreateFromQuaternion(Quat.LookRotation(travel, up)) * Matrix4x4.CreateTranslation(centre);
        Matrix4x4.Invert(lightWorld, out var lightView);
        float texel = 2f * radius / size;
        float step = texel * Math.Min(ShadowCentreStepTexels, Math.Max(1, size / 16));
        var origin = Vector3.Transform(Vector3.Zero, lightView);
        lightView.M41 += MathF.Round(origin.X / step) * step - origin.X;
        lightView.M42 += MathF.Round(origin.Y / step) * step - origin.Y;
        // The coarse step may leave the camera's side of the region short by up to half a step: widen it.
        float half = radius + step * 0.5f;
        var proj = Gl.Orthographic(half, half, -radius * 4f, radius * 4f);
        _lightViewProj = lightView * proj;
        var frustum = Frustum.From(_lightViewProj);
        int mask = camera.CullingMask;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var depth = _shaders.Depth;
        Rlgl.EnableShader(depth.Id);
        int trianglesBefore = Stats.Triangles;

        bool keepStill = _stillShadowMap is { IsValid: true };
        int moving = 0;
        if (keepStill)
        {
            ulong key = StillCastersKey(world, mask, frustum, out moving);
            if (key != _stillShadowKey)
            {
                _stillShadowKey = key;
                BeginShadowTarget(_stillShadowMap!);
                DrawCasters(world, mask, frustum, still: true);
            }
        }
        if (keepStill && moving == 0)
        {
            // Nothing moves near the camera: the kept map is this frame's map.
            _shadowTexture = _stillShadowMap!.Depth;
        }
        else
        {
            if (keepStill) NativeGl.CopyDepth(_stillShadowMap!.Framebuffer, _shadowMap.Framebuffer, size);
            else BeginShadowTarget(_shadowMap);
            Rlgl.Viewport(0, 0, size, size);
            DrawCasters(world, mask, frustum, still: keepStill ? false : null);
            _shadowTexture = _shadowMap.Depth;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Stats.ShadowTriangles = Stats.Triangles - trianglesBefore;
        Stats.Triangles = trianglesBefore;
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    private static void BeginShadowTarget(ShadowMap map)
    {
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Whether a caster is drawn into the shadow map at all: it casts, is on, is seen by the sun's box and is not flat.</summary>
    private static bool CastsHere(MeshRenderer r, int mask, in Frustum frustum, out Mesh mesh, out Matrix4x4 model)
    {
        mesh = null!;
        model = default;
        if (!r.CastShadows || !r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0) return false;
        if (r.Mesh is not { VertexCount: > 0 } m) return false;
        mesh = m;
        model = r.RenderMatrix;
        var bounds = mesh.Bounds.Transform(model);
        // Something lying flat on the ground (a road, a kerb) throws no shadow one could see.
        if (bounds.Extents.Y < FlatCasterHalfHeight) return false;
        return frustum.Sees(bounds.Center, bounds.Extents.Length());
    }

    /// <summary>A caster that rides a body (a car) moves; anything else counts as still while its key stays the same.</summary>
    private static bool IsStill(MeshRenderer r) => r.InterpolationSource is null;

    /// <summary>
    /// A fingerprint of the still casters in the sun's box (which, where, which mesh version) and of the box
    /// itself; the kept map is redrawn when it changes. Also counts the moving casters.
    /// </summary>
    private ulong StillCastersKey(RenderWorld world, int mask, in Frustum frustum, out int moving)
    {
        moving = 0;
        var hash = new HashCode();
        Add(ref hash, _lightViewProj);
        int still = 0;
        foreach (var r in world.Renderers.AsSpan())
        {
            if (!CastsHere(r, mask, frustum, out var mesh, out var model)) continue;
            if (!IsStill(r))
            {
                moving++;
                continue;
            }
            still++;
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
            hash.Add(mesh.Version);
            Add(ref hash, model);
        }
        // Zero is "never drawn".
        ulong key = ((ulong)(uint)hash.ToHashCode() << 32) | (uint)still;
        return key == 0 ? 1 : key;
    }

    private static void Add(ref HashCode hash, in Matrix4x4 m)
    {
        hash.Add(m.M11); hash.Add(m.M12); hash.Add(m.M13); hash.Add(m.M14);
        hash.Add(m.M21); hash.Add(m.M22); hash.Add(m.M23); hash.Add(m.M24);
        hash.Add(m.M31); hash.Add(m.M32); hash.Add(m.M33); hash.Add(m.M34);
        hash.Add(m.M41); hash.Add(m.M42); hash.Add(m.M43); hash.Add(m.M44);
    }

    /// <summary>Draws the casters in the sun's box: only the still ones, only the moving ones, or (null) all.</summary>
    private void DrawCasters(RenderWorld world, int mask, in Frustum frustum, bool? still)
    {
        var depth = _shaders.Depth;
        foreach (var r in world.Renderers.AsSpan())
        {
            if (!CastsHere(r, mask, frustum, out var mesh, out var model)) continue;
            if (still is { } wanted && IsStill(r) != wanted) continue;
            Stats.ShadowCasters++;
            Gl.Matrix(depth.Mvp, model * _lightViewProj);
            var materials = r.Materials;
            for (int s = 0; s < mesh.SubMeshCount && s < materials.Length; s++)
            {
                if (materials[s] is not { IsTransparent: false }) continue;
                DrawMesh(mesh, s, model, frustum);
            }
        }
    }

    private SmallParticleTarget? _smallParticles;

    private static bool HasParticles(RenderWorld world)
    {
        foreach (var emitter in world.Emitters.AsSpan())
            if (emitter.IsActiveAndEnabled && emitter.ParticleCount > 0) return true;
        return false;
    }

    /// <summary>
    /// On software GL, smoke and other particles are drawn into a target of their own against a copy of the
    /// picture's depth, then laid over it: thick smoke is dozens of layers deep and the software rasteriser
    /// pays for each. Without multisampling the target is half the picture's width and height (a quarter of
    /// the pixels; soft puffs lose next to nothing at that size). With multisampling it is the picture's
    /// size but has one sample a pixel instead of four, so the smoke looks the same (puffs have no edges
    /// to smooth) for a quarter of the blending; the depth copy resolves the samples, which needs the same
    /// size. A graphics card draws them straight into the picture, as it does when the target cannot be
    /// made (its depth copy also needs depth formats that match).
    /// </summary>
    private bool BeginSmallParticles(int rw, int rh)
    {
        if (!_window.SoftwareGl || !NativeGl.CanCopyDepth) return false;
        bool full = _window.Msaa != 0;
        int sw = full ? rw : (rw + 1) / 2, sh = full ? rh : (rh + 1) / 2;
        if (_smallParticles is null || _smallParticles.Width != sw || _smallParticles.Height != sh)
        {
            _smallParticles?.Dispose();
            _smallParticles = new SmallParticleTarget(sw, sh);
        }
        if (!_smallParticles.IsValid) return false;
        Rlgl.DrawRenderBatchActive();
        NativeGl.CopyDepth(0, rw, rh, _smallParticles.Framebuffer, sw, sh);
        Rlgl.Viewport(0, 0, sw, sh);
        // Colour is what the particles add (already weighted by their cover), alpha how much of the
        // picture still shows through.
        Rlgl.ClearColor(0, 0, 0, 255);
        NativeGl.ClearColour();
        Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.Zero, Gl.OneMinusSrcAlpha, Gl.FuncAdd, Gl.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Lays the particles' target over the picture: picture × what shows through + what they add.</summary>
    private void EndSmallParticles(int rw, int rh)
    {
        var target = _smallParticles!;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.SetBlendFactors(Gl.One, Gl.SrcAlpha, Gl.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        var texture = new Raylib_cs.Texture2D { Id = target.Colour, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        // The target is upside down to raylib's 2D drawing.
        RL.DrawTexturePro(texture, new Rectangle(0, 0, target.Width, -target.Height), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private const float NearFadeStart = 1.4f;
    private const float NearFadeLength = 1.6f;

    private void DrawParticles(RenderWorld world, in Matrix4x4 camWorld)
    {
        var right = Vector3.Normalize(new Vector3(camWorld.M11, camWorld.M12, camWorld.M13));
        var up = Vector3.Normalize(new Vector3(camWorld.M21, camWorld.M22, camWorld.M23));
        int offset = 0;
        foreach (var emitter in world.Emitters.AsSpan())
        {
            if (!emitter.IsActiveAndEnabled || emitter.ParticleCount == 0) continue;
            var particles = emitter.Particles;
            int room = _quads.Capacity - offset;
            if (room <= 0) break;
            bool stretched = emitter.RenderMode == ParticleRenderMode.StretchedBillboard;
            int k = 0;
            for (int i = 0; i < particles.Length && k < room; i++)
            {
                ref readonly var p = ref particles[i];
                var colour = Color32.FromColor(emitter.ColorOf(p));
                // Puffs fade out as they come near the eye: none is drawn over an in-car view from inside the cabin.
                float near = (Vector3.Distance(p.Position, _cameraPosition) - NearFadeStart) / NearFadeLength;
                if (near < 1f) colour = colour with { A = (byte)(colour.A * Math.Clamp(near, 0f, 1f)) };
                if (colour.A == 0) continue;
                float h = p.Size * 0.5f;
                var axis = p.Velocity * emitter.StretchSeconds;
                if (stretched && axis.LengthSquared() > 1e-6f)
                {
                    var side = Vector3.Cross(axis, p.Position - _cameraPosition);
                    side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * h : right * h;
                    var tail = p.Position - axis;
                    _quads.Set(offset + k, tail - side, tail + side, p.Position + side, p.Position - side, colour);
                }
                else
                {
                    var rx = right * h;
                    var uy = up * h;
                    _quads.Set(offset + k, p.Position - rx - uy, p.Position + rx - uy, p.Position + rx + uy, p.Position - rx + uy, colour);
                }
                k++;
            }
            if (k == 0) continue;
            var state = MaterialState.Of(emitter.Material ?? _defaultParticleMaterial, _cache.Context);
            var program = ProgramFor(state, false);
            UseProgram(program);
            if (!ReferenceEquals(state, _currentState)) ApplyMaterial(state);
            SetBlend(true);
            SetDepthWrite(false);
            SetCulling(false);
            Gl.Matrix(program.Mvp, _viewProj);
            Gl.Matrix(program.Model, Matrix4x4.Identity);
            Gl.Matrix(program.Normal, Matrix4x4.Identity);
            _quads.Draw(offset, k);
            Stats.DrawCalls++;
            Stats.Particles += k;
            offset += k;
        }
    }
}
