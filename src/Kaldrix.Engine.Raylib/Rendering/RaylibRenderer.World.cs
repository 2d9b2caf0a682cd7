/*
 * Draws the world as one camera sees it. DrawCamera sets up the matrices, lights, shadow map and
 * shader features, clears the viewport, and has Gather collect the visible surfaces into _items
 * and sort them by key; DrawItemAt then draws them in that order, and particles follow. Between
 * BeginState and EndState, fields mirror the GL state so that programs, materials, textures and
 * switches are sent only when they change. The per-pass fields hold one camera's values and are
 * overwritten by the next.
 */
using System.Numerics;
using Kaldrix.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Keep in step with the arrays in common.glsl.
    private const int MaxPointLights = 8;
    private const int CullBack = 1;

    /// <summary>
    /// Items and keys are filled side by side in the order of adding. Sorting moves the keys and
    /// the indices in _order, while the large items stay in place. All three arrays must keep the
    /// same length, since Add checks just this one.
    /// </summary>
    private DrawItem[] _items = new DrawItem[512];
    private ulong[] _keys = new ulong[512];
    private int[] _order = new int[512];
    private int _itemCount;
    /// <summary>
    /// Goes up with each camera; a program whose PassStamp differs has not yet received this pass's
    /// shared values.
    /// </summary>
    private int _pass;

    /// <summary>
    /// One slot index means the same light in all four arrays, and slots from _pointCount on hold
    /// leftovers.
    /// </summary>
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointDir = new Vector4[MaxPointLights];
    /// <summary>
    /// Squared distance to the camera, which is enough for comparing.
    /// </summary>
    private readonly float[] _pointDistance = new float[MaxPointLights];
    private int _pointCount;

    /// <summary>
    /// The texture id last bound to each unit. A bind that goes round Bind during the surface pass
    /// would make this untrue.
    /// </summary>
    private readonly uint[] _boundTextures = new uint[4];
    /// <summary>
    /// These three repeat what GL is set to, and hold only from BeginState to EndState.
    /// </summary>
    private bool _blend;
    private bool _depthWrite;
    private bool _culling;

    // Per-pass values shared by every program.
    private Matrix4x4 _view;
    /// <summary>
    /// Vectors are rows here, so the view comes first in the product. The lens flare also reads
    /// this after the pass.
    /// </summary>
    private Matrix4x4 _viewProj;
    private Matrix4x4 _lightViewProj;
    private Vector3 _cameraPosition;
    private Vector3 _sunDir;
    private Vector3 _sunColor;
    private bool _shadowsOn;
    private SurfaceFeatures _passFeatures;
    private Frustum _viewFrustum;
    private RenderSettings _settings = null!;
    private Texture2D _passReflection = null!;

    /// <summary>
    /// One submesh of one renderer or skid strip, with its material state and program already
    /// chosen.
    /// </summary>
    private struct DrawItem
    {
        public Mesh Mesh;
        public int SubMesh;
        public MaterialState State;
        public GpuProgram Program;
        public Matrix4x4 Model;
        public bool ReceiveShadows;
    }

    private void DrawCamera(Camera camera, RenderWorld world, RenderSettings settings)
    {
        // Raised before any drawing, so UseProgram sends the new camera's values to each program
        // it meets.
        _pass++;
        _settings = settings;
        var quality = QualitySettings.Current;
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        var vp = camera.Viewport;
        int x = (int)(vp.X * rw), y = (int)(vp.Y * rh), w = (int)(vp.Width * rw), h = (int)(vp.Height * rh);
        if (w <= 0 || h <= 0) return;
        int glY = rh - y - h;

        // Both planes are kept apart so the projection stays valid: near 0, far 5000 and a draw
        // distance of 800 give 0.01 and 800.
        float near = MathF.Max(0.01f, camera.NearClipPlane);
        float far = MathF.Max(near + 0.1f, MathF.Min(camera.FarClipPlane, quality.DrawDistance));
        float aspect = (float)w / h;
        var camWorld = camera.RenderMatrix;
        Matrix4x4.Invert(camWorld, out _view);
        var proj = camera.Orthographic
            ? Gl.Orthographic(camera.OrthographicSize * aspect, camera.OrthographicSize, near, far)
            : Gl.Perspective(camera.FieldOfView, aspect, near, far);
        _viewProj = _view * proj;
        _cameraPosition = camWorld.Translation;
        // The third row of a row-vector matrix is where the local z axis points in the world.
        var camForward = Vector3.Normalize(new Vector3(camWorld.M31, camWorld.M32, camWorld.M33));

        // Shapes raylib still holds must reach the screen before the direct GL calls below change
        // its state.
        Rlgl.DrawRenderBatchActive();
        var sun = FindSun(world, settings);
        // Distances are measured from _cameraPosition, so that must be set first.
        PickPointLights(world);
        _passReflection = ReflectionFor(settings);

        // Shadows count as off unless DrawShadowMap reports a usable map.
        _shadowsOn = false;
        long mark = AllocationProbe.Mark();
        if (sun is { Shadows: not LightShadows.None } && quality.ShadowMapSize > 0)
            _shadowsOn = DrawShadowMap(world, sun, camera, camForward, quality);
        AllocationProbe.Charge("render: shadow map", mark);

        // Needs _shadowsOn and _pointCount, so it follows the shadow map and the light choice, and
        // comes before Gather, which picks programs by it.
        _passFeatures = PassFeatures(quality);
        // Combined with or, because the figures cover the whole frame and a later camera without
        // shadows must not erase an earlier one's.
        Stats.Shadows |= _shadowsOn;

        Rlgl.Viewport(x, glY, w, h);
        // GL clears ignore the viewport; the scissor keeps this camera's clear from wiping the
        // pictures of the others.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        Clear(camera, camWorld, aspect);
        Rlgl.DisableScissorTest();

        _viewFrustum = Frustum.From(_viewProj);
        mark = AllocationProbe.Mark();
        Gather(world, camera, _viewFrustum);
        BeginState();
        for (int i = 0; i < _itemCount; i++) DrawItemAt(_order[i]);
        AllocationProbe.Charge("render: surfaces", mark);
        mark = AllocationProbe.Mark();
        // The tests run left to right, so BeginSmallParticles is called only for a camera that
        // fills the render area in a world with particles. Its answer decides whether
        // EndSmallParticles must follow.
        bool small = x == 0 && glY == 0 && w == rw && h == rh && HasParticles(world) && BeginSmallParticles(rw, rh);
        DrawParticles(world, camWorld);
        EndState();
        if (small) EndSmallParticles(rw, rh);
        AllocationProbe.Charge("render: particles", mark);
        // Later 2D drawing covers the whole window, so the full viewport is put back.
        Rlgl.Viewport(0, 0, rw, rh);
    }

    /// <summary>The features every surface of this pass is drawn with; surfaces that take no shadow drop the shadow bits.</summary>
    private SurfaceFeatures PassFeatures(QualityLevel quality)
    {
        var f = SurfaceFeatures.None;
        if (_shadowsOn) f |= quality.SoftShadows ? SurfaceFeatures.SoftShadows : SurfaceFeatures.HardShadows;
        if (_pointCount > 0) f |= SurfaceFeatures.PointLights;
        if (_settings.Fog) f |= SurfaceFeatures.Fog;
        return f;
    }

    /// <summary>
    /// Uses the features of the current pass, so it is valid only once PassFeatures has run for
    /// this camera.
    /// </summary>
    private GpuProgram ProgramFor(MaterialState state, bool receiveShadows) =>
        _shaders.Get(state.Kind, receiveShadows ? _passFeatures : _passFeatures & ~SurfaceFeatures.ShadowMask);

    /// <summary>
    /// The scene's chosen sun wins if it is enabled and directional; otherwise the first enabled
    /// directional light in the world is taken. It also sets _sunDir and _sunColor, which the sky
    /// and the surface programs read.
    /// </summary>
    private Light? FindSun(RenderWorld world, RenderSettings settings)
    {
        Light? sun = settings.Sun is { IsActiveAndEnabled: true, Type: LightType.Directional } s ? s : null;
        if (sun is null)
            foreach (var l in world.Lights.AsSpan())
                if (l.Type == LightType.Directional && l.IsActiveAndEnabled)
                {
                    sun = l;
                    break;
                }
        if (sun is null)
        {
            // Without a sun the colour is black and adds no light, while the direction remains a
            // proper unit vector.
            _sunDir = Vector3.UnitY;
            _sunColor = Vector3.Zero;
            return null;
        }
        // The light shines along its +z; surfaces face the other way to be lit.
        _sunDir = -Vector3.Normalize(sun.Transform.Forward);
        _sunColor = Gl.Rgb(sun.Color) * sun.Intensity;
        return sun;
    }

    /// <summary>
    /// Keeps the lights nearest to the camera, at most MaxPointLights, in one walk through the
    /// list; their order in the slots has no meaning.
    /// </summary>
    private void PickPointLights(RenderWorld world)
    {
        _pointCount = 0;
        foreach (var l in world.Lights.AsSpan())
        {
            // Directional lights are left to FindSun, and a light without intensity must not take
            // a slot from a visible one.
            if (l.Type == LightType.Directional || !l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            float d = Vector3.DistanceSquared(p, _cameraPosition);
            int slot;
            if (_pointCount < MaxPointLights) slot = _pointCount++;
            else
            {
                // With all slots taken, the farthest kept light gives way, but only to a nearer
                // one: if the largest squared distance is 400, a light at 225 replaces it and one
                // at 400 does not.
                slot = 0;
                for (int i = 1; i < MaxPointLights; i++)
                    if (_pointDistance[i] > _pointDistance[slot]) slot = i;
                if (_pointDistance[slot] <= d) continue;
            }
            _pointDistance[slot] = d;
            // The range travels in w and is kept above zero.
            _pointPos[slot] = new Vector4(p, MathF.Max(0.01f, l.Range));
            _pointColor[slot] = new Vector4(Gl.Rgb(l.Color) * l.Intensity, 1f);
            _pointDir[slot] = SpotCone(l);
        }
    }

    /// <summary>A spot's axis and the cosines of its cone's outer and inner edges; a point light lights all round.</summary>
    private static Vector4 SpotCone(Light l)
    {
        // No cosine is below -1, so -2 sets a limit that every direction passes.
        if (l.Type != LightType.Spot) return new Vector4(0f, 0f, 1f, -2f);
        // SpotAngle is the full opening: 60 degrees gives a half angle of 30 and a cosine of about
        // 0.866.
        float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        // The shader takes the inner edge as outer + (1 − outer) × 0.2 in cosine: a soft rim.
        return new Vector4(Vector3.Normalize(l.Transform.Forward), MathF.Cos(half));
    }

    /// <summary>
    /// The scene's own map comes first. Otherwise a sky is generated and kept for as long as the
    /// same settings object is passed in, so it is not rebuilt each frame.
    /// </summary>
    private Texture2D ReflectionFor(RenderSettings settings)
    {
        if (settings.ReflectionMap is { } map) return map;
        if (_defaultReflection is null || !ReferenceEquals(_defaultReflectionFor, settings))
        {
            _defaultReflection = ProceduralTextures.ReflectionSky(settings.SkyTopColor, settings.SkyHorizonColor, settings.SkyGroundColor, 128, 64);
            _defaultReflectionFor = settings;
        }
        return _defaultReflection;
    }

    /// <summary>
    /// Relies on DrawCamera having set the viewport and scissor, and on FindSun for the sun values
    /// in the sky.
    /// </summary>
    private unsafe void Clear(Camera camera, in Matrix4x4 camWorld, float aspect)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
            {
                // The sky covers every pixel of the viewport: only depth needs clearing.
                NativeGl.ClearDepth();
                var p = _shaders.Sky;
                Rlgl.EnableShader(p.Id);
                // The angle is in degrees, and π/360 halves it and turns it into radians: 60 gives
                // tan 30° ≈ 0.577. This is the half height of the view at distance 1; multiplied
                // by the aspect it is the half width.
                float t = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
                Gl.Vec3(p.CamRight, Vector3.Normalize(new Vector3(camWorld.M11, camWorld.M12, camWorld.M13)) * t * aspect);
                Gl.Vec3(p.CamUp, Vector3.Normalize(new Vector3(camWorld.M21, camWorld.M22, camWorld.M23)) * t);
                Gl.Vec3(p.CamForward, Vector3.Normalize(new Vector3(camWorld.M31, camWorld.M32, camWorld.M33)));
                Gl.Vec3(p.SkyTop, Gl.Rgb(_settings.SkyTopColor));
                Gl.Vec3(p.SkyHorizon, Gl.Rgb(_settings.SkyHorizonColor));
                Gl.Vec3(p.SkyGround, Gl.Rgb(_settings.SkyGroundColor));
                Gl.Vec3(p.SunDir, _sunDir);
                Gl.Vec3(p.SunColor, _sunColor);
                // The sky is drawn without depth test or culling so that nothing can reject it.
                // BeginState turns the depth test on again for the surfaces.
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
                Rlgl.EnableVertexArray(_skyVao);
                // The three corners come from CreateSkyTriangle and reach from -1 to 3, so a
                // single triangle covers the whole viewport.
                Rlgl.DrawVertexArray(0, 3);
                Rlgl.DisableVertexArray();
                Rlgl.EnableBackfaceCulling();
                break;
            }
            case CameraClearFlags.SolidColor:
            {
                var bg = camera.BackgroundColor;
                Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), ToByte(bg.A));
                Rlgl.ClearScreenBuffers();
                break;
            }
            // The colours already there stay, so this camera draws on top of the earlier ones.
            case CameraClearFlags.DepthOnly:
                NativeGl.ClearDepth();
                break;
        }
    }

    /// <summary>
    /// Fills the list for one camera and sorts it. Programs are picked while adding, so the pass
    /// features must be final by now.
    /// </summary>
    private void Gather(RenderWorld world, Camera camera, in Frustum frustum)
    {
        _itemCount = 0;
        int mask = camera.CullingMask;
        foreach (var r in world.Renderers.AsSpan())
        {
            // Each layer is one bit of the mask: layer 3 is tested with the value 8.
            if (!r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var model = r.RenderMatrix;
            var bounds = mesh.Bounds.Transform(model);
            // A sphere round the world-space box makes a quick test that can let in a surface just
            // outside the view but does not drop a visible one: extents (3, 4, 0) give a radius of
            // 5.
            float radius = bounds.Extents.Length();
            if (!frustum.Sees(bounds.Center, radius)) continue;
            // Counts a renderer once however many submeshes it has; skid strips are not counted.
            Stats.VisibleRenderers++;
            float distance = Vector3.Distance(_cameraPosition, bounds.Center);
            var materials = r.Materials;
            int subMeshes = mesh.SubMeshCount;
            // A submesh without a material slot, or with an empty one, is not drawn.
            for (int s = 0; s < subMeshes && s < materials.Length; s++)
            {
                if (materials[s] is not { } material) continue;
                Add(mesh, s, material, model, r.ReceiveShadows, distance);
            }
        }
        foreach (var strip in world.SkidMarks.AsSpan())
        {
            if (!strip.IsActiveAndEnabled || (mask & (1 << (strip.GameObject.Layer & 31))) == 0) continue;
            var b = strip.Mesh.Bounds;
            // A strip whose bounds have no size has nothing to show yet.
            if (b.Extents == Vector3.Zero || !frustum.Sees(b.Center, b.Extents.Length())) continue;
            // Strip vertices are already in world space, hence the identity matrix and the
            // untransformed bounds.
            Add(strip.Mesh, 0, strip.Material ?? _defaultSkidMaterial, Matrix4x4.Identity, true, Vector3.Distance(_cameraPosition, b.Center));
        }
        for (int i = 0; i < _itemCount; i++) _order[i] = i;
        // Only the filled part is sorted. The sort is not stable, so surfaces with equal keys may
        // come in any order.
        Array.Sort(_keys, _order, 0, _itemCount);
    }

    /// <summary>Skid strips and renderers that join between two uploads.</summary>
    private const int ItemHeadroom = 64;

    /// <summary>
    /// Called ahead of drawing by UploadNewRenderers. Doubling from 512 for a count of 1300 gives
    /// 2048; the arrays never shrink.
    /// </summary>
    private void ReserveItems(int count)
    {
        if (_items.Length >= count) return;
        int size = _items.Length;
        while (size < count) size *= 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }

    private void Add(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, bool receiveShadows, float distance)
    {
        // Catches what ReserveItems did not foresee; all three arrays grow together, keeping what
        // was added so far.
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _items.Length);
            Array.Resize(ref _order, _items.Length);
        }
        var state = MaterialState.Of(material, _cache.Context);
        var program = ProgramFor(state, receiveShadows);
        ref var item = ref _items[_itemCount];
        item.Mesh = mesh;
        item.SubMesh = subMesh;
        item.State = state;
        item.Program = program;
        item.Model = model;
        item.ReceiveShadows = receiveShadows;
        // The queue fills the top 12 bits, held to 0 to 4095, so it outranks everything else in
        // the key.
        ulong queue = (ulong)Math.Clamp(state.Queue, 0, 0xFFF) << 52;
        // The bits of non-negative floats sort like the numbers themselves, so distance can be
        // compared as an integer; 1 is 0x3F800000 and 2 is 0x40000000. A negative value would
        // break that order.
        uint depth = BitConverter.SingleToUInt32Bits(MathF.Max(0f, distance));
        // Transparent surfaces blend correctly only from far to near, so their depth is turned
        // round. The others are grouped by program and then material state to save switches, and
        // go near to far within a group, so hidden pixels fail the depth test early.
        ulong key = state.Transparent
            ? queue | (uint.MaxValue - depth)
            : queue | ((ulong)(program.Index & 0x3F) << 46) | ((ulong)state.Id << 32) | depth;
        _keys[_itemCount] = key;
        _itemCount++;
    }

    /// <summary>
    /// Sets GL and its mirror fields to the same known state. The Set methods and Bind skip calls
    /// on the strength of those fields, so it must run before the first item.
    /// </summary>
    private void BeginState()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        // Fronts are clockwise in the game's left-handed frame; the projection mirrors z, so on screen
        // they turn counter-clockwise, which is GL's own front.
        Rlgl.SetCullFace(CullBack);
        _blend = false;
        _depthWrite = true;
        _culling = true;
        // With no texture, program or material remembered, the first item sends everything.
        Array.Clear(_boundTextures);
        _currentProgram = null;
        _currentState = null;
    }

    /// <summary>
    /// Hands GL back as raylib's 2D drawing needs it: blending on, depth test off. The mirror
    /// fields are not updated, so BeginState is needed before surfaces are drawn again.
    /// </summary>
    private void EndState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        for (int unit = 3; unit >= 0; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        // Clearing depth obeys the depth mask; left off by a transparent surface, it would keep
        // the next camera from clearing.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private GpuProgram? _currentProgram;
    private MaterialState? _currentState;

    /// <summary>
    /// The program comes first, because ApplyMaterial writes to the current program and UseProgram
    /// forgets the material when the program changes.
    /// </summary>
    private void DrawItemAt(int index)
    {
        ref var item = ref _items[index];
        var state = item.State;
        var program = item.Program;
        UseProgram(program);
        if (!ReferenceEquals(state, _currentState)) ApplyMaterial(state);
        Gl.Matrix(program.Mvp, item.Model * _viewProj);
        Gl.Matrix(program.Model, item.Model);
        Gl.NormalMatrix(program.Normal, item.Model);
        float receive = item.ReceiveShadows ? 1f : 0f;
        // The program remembers the last value sent; the -1 set at the start of a pass equals
        // neither 0 nor 1, so the first item sends its own.
        if (program.LastReceiveShadows != receive)
        {
            Gl.Float1(program.ReceiveShadows, receive);
            program.LastReceiveShadows = receive;
        }
        DrawMesh(item.Mesh, item.SubMesh, item.Model, _viewFrustum);
    }

    /// <summary>
    /// A mesh is stored in pieces, and only those of the wanted submesh are drawn. Pieces marked
    /// Culls are tested against the view one by one, so a large mesh costs little where it is out
    /// of sight.
    /// </summary>
    private unsafe void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 model, in Frustum frustum)
    {
        var gpu = _cache.Mesh(mesh);
        // Zero means not worked out yet; meshes without culled pieces skip the square root.
        float scale = 0f;
        for (int p = 0; p < gpu.PieceCount; p++)
        {
            var piece = gpu.GetPiece(p);
            if (piece.SubMesh != subMesh || piece.Count == 0) continue;
            if (piece.Culls)
            {
                if (scale == 0f) scale = MaxScale(model);
                // The radius grows by the largest axis scale, so uneven scaling cannot make the
                // sphere too small: radius 2 under scale (1, 3, 1) is tested as 6.
                if (!frustum.Sees(Vector3.Transform(piece.Center, model), piece.Radius * scale)) continue;
            }
            Rlgl.EnableVertexArray(piece.Vao);
            Rlgl.DrawVertexArrayElements(piece.Start, piece.Count, null);
            Stats.DrawCalls++;
            // Count is in indices, three to a triangle.
            Stats.Triangles += piece.Count / 3;
        }
    }

    /// <summary>
    /// The lengths of the first three rows are the scales along the axes; they are compared
    /// squared, so one root is enough.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private void UseProgram(GpuProgram program)
    {
        if (ReferenceEquals(program, _currentProgram)) return;
        Rlgl.EnableShader(program.Id);
        _currentProgram = program;
        // Uniforms belong to a program, so the material has to be sent again even if it is the
        // same one.
        _currentState = null;
        // The shared values below are sent once per program and pass, because GL keeps them while
        // other programs are in use.
        if (program.PassStamp == _pass) return;
        program.PassStamp = _pass;
        program.LastReceiveShadows = -1f;
        var s = _settings;
        Gl.Matrix(program.View, _view);
        Gl.Matrix(program.LightVP, _lightViewProj);
        Gl.Vec3(program.ViewPos, _cameraPosition);
        Gl.Vec3(program.SunDir, _sunDir);
        Gl.Vec3(program.SunColor, _sunColor);
        Gl.Vec3(program.AmbientSky, Gl.Rgb(s.AmbientSkyColor));
        Gl.Vec3(program.AmbientGround, Gl.Rgb(s.AmbientGroundColor));
        // The fourth component tells the shader whether fog is on.
        Gl.Vec4(program.FogColor, new Vector4(Gl.Rgb(s.FogColor), s.Fog ? 1f : 0f));
        Gl.Vec4(program.FogParams, new Vector4((int)s.FogMode, s.FogDensity, s.FogStartDistance, s.FogEndDistance));
        var quality = QualitySettings.Current;
        int size = _shadowMap?.Size ?? 1;
        // The soft filter's taps step by about one texel of the map.
        Gl.Vec4(program.ShadowParams, new Vector4(1f, 1f / size, 0f, 0.0015f));
        // Grows with the ground one shadow texel covers: a distance of 100 over a map of 2048
        // gives about 0.073. Without shadows it is zero.
        Gl.Float1(program.ShadowNormalOffset, _shadowsOn ? quality.ShadowDistance / size * 1.5f : 0f);
        Gl.Int1(program.PointCount, _pointCount);
        // Only filled slots are sent, so leftovers from another camera do not reach the shader.
        if (_pointCount > 0)
        {
            Gl.Vec4Array(program.PointPos, _pointPos.AsSpan(0, _pointCount));
            Gl.Vec4Array(program.PointColor, _pointColor.AsSpan(0, _pointCount));
            Gl.Vec4Array(program.PointDir, _pointDir.AsSpan(0, _pointCount));
        }
        // A program with shadows samples the depth map in compare mode; the others leave the unit alone.
        if (_shadowsOn) Bind(GpuProgram.UnitShadow, _shadowTexture);
    }

    /// <summary>
    /// Needs a current program, so UseProgram must have run. Values go to that program, while
    /// textures and switches go through the caching methods.
    /// </summary>
    private void ApplyMaterial(MaterialState state)
    {
        _currentState = state;
        var program = _currentProgram!;
        Gl.Vec4(program.ColDiffuse, state.Color);
        Gl.Float1(program.Glossiness, state.Glossiness);
        Gl.Vec3(program.Emission, state.Emission);
        Gl.Float1(program.ReflectionStrength, state.ReflectionStrength);
        Gl.Float1(program.DepthBias, state.DepthBias);
        Bind(GpuProgram.UnitDiffuse, _cache.TextureId(state.Diffuse));
        // Only paint uses a matcap, and only paint and glass a reflection; other kinds leave those
        // units as they are.
        if (state.Kind == SurfaceKind.Paint) Bind(GpuProgram.UnitMatCap, _cache.TextureId(state.MatCap ?? _defaultMatCap));
        if (state.Kind is SurfaceKind.Paint or SurfaceKind.Glass)
            Bind(GpuProgram.UnitReflection, _cache.TextureId(state.Reflection ?? _passReflection));
        // Decals and later queues blend over what lies beneath. The depth condition below is the
        // exact opposite, so a blended surface never writes depth and cannot hide what is drawn
        // after it.
        SetBlend(state.Transparent || state.Queue >= RenderQueue.Decal);
        SetDepthWrite(!state.Transparent && state.Queue < RenderQueue.Decal);
        SetCulling(!state.TwoSided);
    }

    /// <summary>
    /// The unit is selected only when its texture changes, so callers must not count on it being
    /// the active one afterwards.
    /// </summary>
    private void Bind(int unit, uint id)
    {
        if (_boundTextures[unit] == id) return;
        _boundTextures[unit] = id;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
    }

    /// <summary>
    /// Like the two methods below, it trusts its field to match GL, which holds only after
    /// BeginState.
    /// </summary>
    private void SetBlend(bool on)
    {
        if (_blend == on) return;
        _blend = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void SetDepthWrite(bool on)
    {
        if (_depthWrite == on) return;
        _depthWrite = on;
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    private void SetCulling(bool on)
    {
        if (_culling == on) return;
        _culling = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Rounds to the nearest step and holds the result in range: 0.5 gives 128, and 1.2 gives 255
    /// instead of wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
