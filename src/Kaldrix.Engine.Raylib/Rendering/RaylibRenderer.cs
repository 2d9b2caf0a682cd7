using System.Numerics;
using Kaldrix.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Draws a game into the raylib window: each enabled camera in depth order (sky, opaque surfaces
/// batched by program and material, tyre marks, transparent surfaces back to front, particles),
/// then the interface. Needs an open <see cref="RaylibWindow"/>. The draw path allocates nothing
/// once the scene's meshes and textures are uploaded.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private const int SweepEveryFrames = 600;

    private readonly RaylibWindow _window;
    private readonly ShaderLibrary _shaders;
    private readonly GpuCache _cache;
    private readonly QuadBatch _quads;
    private readonly Texture2D _defaultMatCap;
    private readonly Texture2D _defaultParticle;
    private readonly Material _defaultSkidMaterial;
    private readonly Material _defaultParticleMaterial;
    private readonly uint _skyVao;
    private readonly uint _skyVbo;
    private Texture2D? _defaultReflection;
    private RenderSettings? _defaultReflectionFor;
    private ShadowMap? _shadowMap;
    private ShadowMap? _stillShadowMap;
    private ulong _stillShadowKey;
    private uint _shadowTexture;
    private Camera[] _cameras = new Camera[4];
    private string? _screenshotPath;
    private long _frames;
    private bool _disposed;

    public RaylibRenderer(RaylibWindow window)
    {
        if (!window.IsOpen) throw new InvalidOperationException("The renderer needs an open window.");
        _window = window;
        _shaders = new ShaderLibrary();
        _cache = new GpuCache();
        _quads = new QuadBatch(8192);
        _defaultMatCap = ProceduralTextures.MatCap(128, name: "DefaultMatCap");
        _defaultParticle = ProceduralTextures.SoftDot(64, "DefaultParticle");
        _defaultSkidMaterial = new Material(ShaderNames.SkidMark, "DefaultSkidMark");
        _defaultParticleMaterial = new Material(ShaderNames.Particle, "DefaultParticle") { MainTexture = _defaultParticle };
        (_skyVao, _skyVbo) = CreateSkyTriangle();
        Ui = new UiPainter(_cache);
    }

    /// <summary>Draws the interface after the world; set up with fonts when the renderer is made.</summary>
    public UiPainter Ui { get; }

    /// <summary>Extra drawing after the interface each frame, in window pixels (debug overlays, benchmarks).</summary>
    public Action<GameHost>? Overlay { get; set; }

    /// <summary>Figures of the last frame.</summary>
    public RenderStats Stats;

    /// <summary>Saves the next drawn frame to a PNG file at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Raised after a requested screenshot was written (path, success).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    public void Render(GameHost host)
    {
        if (_disposed || !_window.IsOpen) return;
        _window.SyncScreen();
        RL.BeginDrawing();
        DrawFrame(host);
        if (Screen.ScreenshotRequest is { } asked)
        {
            Screen.ScreenshotRequest = null;
            _screenshotPath ??= asked;
        }
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            bool ok = SaveScreen(path);
            ScreenshotSaved?.Invoke(path, ok);
        }
        RL.EndDrawing();
        if (++_frames % SweepEveryFrames == 0) _cache.Sweep();
    }

    /// <summary>Draws the world and interface of one frame into the current framebuffer, without presenting it.</summary>
    public void DrawFrame(GameHost host)
    {
        Stats = default;
        var world = RenderWorld.Of(host);
        var settings = RenderSettings.For(host.SceneManager.ActiveScene);
        long mark = AllocationProbe.Mark();
        UploadNewRenderers(world, settings);
        AllocationProbe.Charge("render: uploads", mark);
        // Under a loading screen the world is hidden: only the interface is drawn.
        int cameraCount = host.SceneManager.WorldCovered ? 0 : SortedCameras(world);
        if (cameraCount == 0) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        for (int i = 0; i < cameraCount; i++)
        {
            DrawCamera(_cameras[i], world, settings);
            AfterCamera(_cameras[i], world, settings);
        }
        Array.Clear(_cameras, 0, cameraCount);
        if (cameraCount > 0 && QualitySettings.Current.EdgeSmoothing && _window.Msaa == 0) DrawEdgeSmoothing();
        DrawBlur();
        mark = AllocationProbe.Mark();
        Ui.Draw(host);
        Overlay?.Invoke(host);
        AllocationProbe.Charge("render: interface", mark);
    }

    private RenderWorld? _preparedWorld;
    private int _preparedAdditions = -1;
    private int _preparedStrips = -1;
    private int _preparedEmitters = -1;

    /// <summary>
    /// Uploads the meshes, material states and textures of every renderer that joined the world since the
    /// last frame, seen or not, so that scenery coming into view later in a race costs no upload (and no
    /// garbage) in that frame.
    /// </summary>
    private void UploadNewRenderers(RenderWorld world, RenderSettings settings)
    {
        _prepareFeatures = ProgramFeatures(settings);
        foreach (var r in world.RenderersToPrepare) Prepare(r);
        world.PreparedAll();
        var renderers = world.Renderers;
        if (ReferenceEquals(world, _preparedWorld) && renderers.Additions == _preparedAdditions && world.SkidMarks.Additions == _preparedStrips
            && world.Emitters.Additions == _preparedEmitters) return;
        _preparedWorld = world;
        _preparedAdditions = renderers.Additions;
        _preparedStrips = world.SkidMarks.Additions;
        _preparedEmitters = world.Emitters.Additions;
        // Smoke, sparks and flames: their material, texture and program before their first puff.
        foreach (var emitter in world.Emitters.AsSpan())
        {
            var state = MaterialState.Of(emitter.Material ?? _defaultParticleMaterial, _cache.Context);
            if (state.Diffuse is { } diffuse) _cache.Texture(diffuse);
            PreparePrograms(state.Kind);
        }
        // A skid strip has its full buffers from the start; its copy is made now, not at the first mark.
        foreach (var strip in world.SkidMarks.AsSpan())
        {
            if (strip.Mesh.VertexCount > 0) _cache.Mesh(strip.Mesh);
            PreparePrograms(MaterialState.Of(strip.Material ?? _defaultSkidMaterial, _cache.Context).Kind);
        }
        int items = world.SkidMarks.AsSpan().Length + ItemHeadroom;
        foreach (var r in renderers.AsSpan())
        {
            Prepare(r);
            if (r.Mesh is { VertexCount: > 0 } mesh) items += Math.Min(mesh.SubMeshCount, r.Materials.Length);
        }
        // Room for every surface in view at once, so a wide view later in the race grows no list mid-frame.
        ReserveItems(items);
    }

    private SurfaceFeatures _prepareFeatures;

    /// <summary>What a pass of this level and scene may switch on: its shadows and fog, and point lights.</summary>
    private static SurfaceFeatures ProgramFeatures(RenderSettings settings)
    {
        var quality = QualitySettings.Current;
        var f = SurfaceFeatures.PointLights;
        if (quality.ShadowMapSize > 0) f |= quality.SoftShadows ? SurfaceFeatures.SoftShadows : SurfaceFeatures.HardShadows;
        if (settings.Fog) f |= SurfaceFeatures.Fog;
        return f;
    }

    /// <summary>
    /// Builds the programs a surface can be drawn with here: with and without point lights (a car's lamps
    /// come on at its first braking) and shadows, so none is compiled in the middle of a race.
    /// </summary>
    private void PreparePrograms(SurfaceKind kind)
    {
        var all = _prepareFeatures;
        var unlit = all & ~SurfaceFeatures.PointLights;
        _shaders.Get(kind, all);
        _shaders.Get(kind, unlit);
        _shaders.Get(kind, all & ~SurfaceFeatures.ShadowMask);
        _shaders.Get(kind, unlit & ~SurfaceFeatures.ShadowMask);
    }

    private void Prepare(MeshRenderer r)
    {
        if (r.IsDestroyed || r.Mesh is not { VertexCount: > 0 } mesh) return;
        _cache.Mesh(mesh);
        foreach (var material in r.Materials)
        {
            if (material is null) continue;
            var state = MaterialState.Of(material, _cache.Context);
            PreparePrograms(state.Kind);
            if (state.Diffuse is { } diffuse) _cache.Texture(diffuse);
            if (state.MatCap is { } matCap) _cache.Texture(matCap);
            if (state.Reflection is { } reflection) _cache.Texture(reflection);
        }
    }

    /// <summary>Writes what is in the back buffer now to a PNG; raylib's own screenshot ignores folders.</summary>
    public static bool SaveScreen(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (!ok) Log.Error($"Could not write the screenshot '{path}'.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }

    private int SortedCameras(RenderWorld world)
    {
        var cams = world.Cameras.AsSpan();
        if (_cameras.Length < cams.Length) _cameras = new Camera[cams.Length * 2];
        int n = 0;
        foreach (var c in cams)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion by depth keeps equal depths in registration order.
            int j = n++;
            while (j > 0 && _cameras[j - 1].Depth > c.Depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = c;
        }
        return n;
    }

    private static unsafe (uint, uint) CreateSkyTriangle()
    {
        var corners = stackalloc Vector3[3] { new(-1f, -1f, 0f), new(3f, -1f, 0f), new(-1f, 3f, 0f) };
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(corners, 3 * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(Gl.AttribPosition, 3, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(Gl.AttribPosition);
        Rlgl.DisableVertexArray();
        return (vao, vbo);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_window.IsOpen) return;
        Ui.Dispose();
        DisposeScreenEffects();
        _shadowMap?.Dispose();
        _stillShadowMap?.Dispose();
        _smallParticles?.Dispose();
        _quads.Dispose();
        Rlgl.UnloadVertexBuffer(_skyVbo);
        Rlgl.UnloadVertexArray(_skyVao);
        _cache.Dispose();
        _shaders.Dispose();
    }
}

/// <summary>What the renderer drew in one frame.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int VisibleRenderers;
    public int ShadowCasters;
    public int ShadowTriangles;

    /// <summary>Surfaces were drawn with the sun's shadow map (whether or not its casters were redrawn this frame).</summary>
    public bool Shadows;
    public int Particles;
}
