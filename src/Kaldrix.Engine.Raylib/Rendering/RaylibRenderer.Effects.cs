using System.Numerics;
using Raylib_cs;

namespace Kaldrix.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>Half the height (metres) below which a renderer's bounds count as flat.</summary>
    private const float FlatCasterHalfHeight = 0.03f;

    /// <summary>Draws the sun's view of the shadow casters near the camera; false when no shadow map could be made.</summary>
    private bool DrawShadowMap(RenderWorld world, Light sun, Camera camera, Vector3 camForward, QualityLevel quality)
    {
        int size = quality.ShadowMapSize;
        if (_shadowMap is null || _shadowMap.Size != size)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(size);
        }
        if (!_shadowMap.IsValid) return false;

        float radius = quality.ShadowDistance * 0.5f;
        var centre = _cameraPosition + camForward * (radius * 0.8f);
        var travel = -_sunDir;
        var up = MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightWorld = Matrix4x4.CreateFromQuaternion(Quat.LookRotation(travel, up)) * Matrix4x4.CreateTranslation(centre);
        Matrix4x4.Invert(lightWorld, out var lightView);
        // Snapping the map to whole texels keeps shadow edges still while the camera moves.
        float texel = 2f * radius / size;
        var origin = Vector3.Transform(Vector3.Zero, lightView);
        lightView.M41 += MathF.Round(origin.X / texel) * texel - origin.X;
        lightView.M42 += MathF.Round(origin.Y / texel) * texel - origin.Y;
        var proj = Gl.Orthographic(radius, radius, -radius * 4f, radius * 4f);
        _lightViewProj = lightView * proj;
        var frustum = Frustum.From(_lightViewProj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var depth = _shaders.Depth;
        Rlgl.EnableShader(depth.Id);
        int trianglesBefore = Stats.Triangles;
        int mask = camera.CullingMask;
        foreach (var r in world.Renderers.AsSpan())
        {
            if (!r.CastShadows || !r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var model = r.RenderMatrix;
            var bounds = mesh.Bounds.Transform(model);
            // Something lying flat on the ground (a road, a kerb) throws no shadow one could see.
            if (bounds.Extents.Y < FlatCasterHalfHeight) continue;
            if (!frustum.Sees(bounds.Center, bounds.Extents.Length())) continue;
            Stats.ShadowCasters++;
            Gl.Matrix(depth.Mvp, model * _lightViewProj);
            var materials = r.Materials;
            for (int s = 0; s < mesh.SubMeshCount && s < materials.Length; s++)
            {
                if (materials[s] is not { IsTransparent: false }) continue;
                DrawMesh(mesh, s, model, frustum);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Stats.ShadowTriangles = Stats.Triangles - trianglesBefore;
        Stats.Triangles = trianglesBefore;
        Rlgl.EnableBackfaceCulling();
        return true;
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
