using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Engine.Raylib;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Account;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;
using Kaldrix.CarPhysics;

namespace Kaldrix.App.Bench;

/// <summary>
/// Two figures per quality level at 1280×720. First, 200 lit, textured meshes drawn by the game's renderer
/// against a plain raylib loop over the same meshes with a minimal lit shader of its own (and, at a level
/// that smooths edges instead of multisampling, the same smoothing pass of its own), in the same
/// window, in alternating blocks of frames so that load on a shared machine falls on both alike. Second,
/// a race frame: a real track mid-race with four cars held at fixed poses on the grid under a fixed camera,
/// simulated and drawn, levels alternating in blocks.
/// Levels that share a multisampling setting share a window. The last line is one JSON object.
/// </summary>
public static class RenderBench
{
    public const int MeshCount = 200;
    private const int WarmUpFrames = 20;
    private const int Blocks = 30;
    private const int FramesPerBlock = 4;
    private const int RaceBlocks = 10;
    private const int RaceFramesPerBlock = 4;

    /// <summary>Race scene and the simulated seconds run (not drawn) before race frames are measured.</summary>
    private const int RaceScene = 2;
    private const double RaceWarmUpSeconds = 20.0;
    private const double FrameSeconds = 1.0 / Program.FramesPerSecond;

    private static readonly Vector3 CameraPosition = new(0f, 16f, -34f);
    private static readonly Vector3 CameraTarget = new(0f, 0f, 4f);
    private const float FieldOfView = 60f;

    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>When set, a folder that receives a picture of each scenario at each level (and of the plain loop).</summary>
    private const string ShotsVariable = "KALDRIX_BENCH_SHOTS";

    private static string? ShotPath(string name) =>
        Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } dir ? Path.Combine(dir, name + ".png") : null;

    private sealed class LevelFigures
    {
        public double OursMs = double.NaN, PlainMs = double.NaN, Ratio = double.NaN, RaceMs = double.NaN, RaceBytesPerFrame = double.NaN;
        public double OursCpuMs = double.NaN, PlainCpuMs = double.NaN, CpuRatio = double.NaN, RaceCpuMs = double.NaN;
        public bool Shadows;
    }

    /// <summary>Wall and processor milliseconds a frame of one block.</summary>
    private readonly record struct Block(double WallMs, double CpuMs);

    public static int Run(AppOptions options) => Run(meshes: true);

    /// <summary>The race frame alone (<c>--bench race-frame</c>): quicker when only the race frame is looked at.</summary>
    public static int RunRaceFrame(AppOptions options) => Run(meshes: false);

    private static int Run(bool meshes)
    {
        if (meshes) Console.WriteLine($"render: {MeshCount} lit, textured meshes at 1280x720, ours against a plain raylib loop in {Blocks} alternating blocks of {FramesPerBlock} frames;");
        Console.WriteLine($"        race frame: scene {RaceScene} {RaceWarmUpSeconds:0} s into the race, four cars held on the grid under a fixed chase camera, the player's car smoking, levels alternating in {RaceBlocks} blocks of {RaceFramesPerBlock} frames");
        var figures = new LevelFigures[QualitySettings.Count];
        for (int i = 0; i < figures.Length; i++) figures[i] = new LevelFigures();
        int saved = QualitySettings.Level;
        int savedRate = Screen.TargetFrameRate;
        // Closing one window and opening the next must not find the X server resetting.
        using var server = DisplayCheck.KeepServerUp();
        int exit = Program.ExitOk;
        try
        {
            Screen.TargetFrameRate = 0;
            foreach (var group in Enumerable.Range(0, QualitySettings.Count).GroupBy(l => QualitySettings.Get(l).Msaa))
                MeasureWindow(group.Key, group.ToArray(), figures, meshes);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"render bench: stopped, a window could not be opened: {e.Message}");
            exit = Program.ExitNoDisplay;
        }
        finally
        {
            QualitySettings.SetQualityLevel(saved, applyExpensiveChanges: false);
            Screen.TargetFrameRate = savedRate;
            CarGameHooks.Autopilot = false;
        }
        Report(figures);
        return exit;
    }

    private static void MeasureWindow(int msaa, int[] levels, LevelFigures[] figures, bool meshes)
    {
        QualitySettings.SetQualityLevel(levels[0], applyExpensiveChanges: false);
        using var window = RaylibWindow.Open(new WindowOptions(1280, 720, "Kaldrix Drift - render benchmark", Resizable: false, Msaa: msaa));
        using var renderer = new RaylibRenderer(window);
        if (meshes) MeasureMeshes(renderer, levels, figures, window.Msaa);
        MeasureRace(renderer, levels, figures);
    }

    private static void MeasureMeshes(RaylibRenderer renderer, int[] levels, LevelFigures[] figures, int msaa)
    {
        using var host = new GameHost(new SystemClock(), renderer);
        var items = BuildScene(host, out var sun);
        using var plain = new PlainRaylibLoop(items, CameraPosition, CameraTarget, FieldOfView, RenderSettings.For(host.SceneManager.ActiveScene), sun);
        foreach (int level in levels)
        {
            QualitySettings.SetQualityLevel(level, applyExpensiveChanges: false);
            plain.EdgeSmoothing = QualitySettings.Current.EdgeSmoothing && msaa == 0;
            for (int i = 0; i < WarmUpFrames; i++)
            {
                host.RunFrame();
                plain.DrawFrame();
            }
            if (ShotPath($"meshes-{level}") is { } shot)
            {
                renderer.RequestScreenshot(shot);
                host.RunFrame();
                plain.DrawFrame(ShotPath($"meshes-plain-{level}"));
            }
            var ours = new Block[Blocks];
            var bare = new Block[Blocks];
            for (int b = 0; b < Blocks; b++)
            {
                ours[b] = Time(FramesPerBlock, host.RunFrame);
                bare[b] = Time(FramesPerBlock, plain.DrawFrame);
            }
            var f = figures[level];
            f.OursMs = Median(ours.Select(o => o.WallMs));
            f.PlainMs = Median(bare.Select(o => o.WallMs));
            f.Ratio = Median(ours.Zip(bare, (o, p) => o.WallMs / p.WallMs));
            f.OursCpuMs = Median(ours.Select(o => o.CpuMs));
            f.PlainCpuMs = Median(bare.Select(o => o.CpuMs));
            f.CpuRatio = Median(ours.Zip(bare, (o, p) => o.CpuMs / p.CpuMs));
            f.Shadows = renderer.Stats.Shadows;
        }
    }

    /// <summary>
    /// A real race, simulated without drawing to mid-race; then the four cars are held at fixed poses on the
    /// grid (the player's car smoking) under a fixed camera behind them, so every build and every level draws
    /// the same picture, and each level is drawn in turn.
    /// </summary>
    private static void MeasureRace(RaylibRenderer renderer, int[] levels, LevelFigures[] figures)
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Race));
        CarGameHooks.Autopilot = true;
        var clock = new ManualClock();
        using var host = new GameHost(clock, renderer);
        IRenderer drawing = host.Renderer;
        host.Renderer = new NoDrawing();
        AccountControl.Ensure();
        GameScenes.Register(host.SceneManager);
        var scene = host.SceneManager.LoadSceneNow(RaceScene);
        // The computer racers' looks are drawn at random when they start: the same draw every run.
        int seed = 20;
        foreach (var root in scene.RootObjects)
            foreach (var looks in root.GetComponentsInChildren<VehicleProperties>())
                looks.RandomSource = new Random(seed++);
        clock.Advance(FrameSeconds);
        host.RunFrame();
        var poses = RacePoses.OnGrid();
        for (int i = 0; i < RaceWarmUpSeconds * Program.FramesPerSecond; i++)
        {
            clock.Advance(FrameSeconds);
            host.RunFrame();
        }
        host.Renderer = new PosedDrawing(drawing, poses);
        void Frame()
        {
            poses.Hold();
            clock.Advance(FrameSeconds);
            host.RunFrame();
        }
        // Smoke builds up behind the held car before anything is measured.
        for (int i = 0; i < RaceSmokeFrames; i++) Frame();
        var times = new Block[levels.Length][];
        var bytes = new long[levels.Length];
        for (int l = 0; l < levels.Length; l++) times[l] = new Block[RaceBlocks];
        for (int b = 0; b < RaceBlocks; b++)
            for (int l = 0; l < levels.Length; l++)
            {
                QualitySettings.SetQualityLevel(levels[l], applyExpensiveChanges: false);
                // The first frames after a change make the level's shadow map and programs.
                for (int i = 0; i < (b == 0 ? 10 : 2); i++) Frame();
                long before = GC.GetTotalAllocatedBytes(precise: true);
                times[l][b] = Time(RaceFramesPerBlock, Frame);
                if (b > 0) bytes[l] += GC.GetTotalAllocatedBytes(precise: true) - before;
                if (b == RaceBlocks - 1)
                {
                    var s = renderer.Stats;
                    Console.WriteLine(string.Format(Culture, "  race frame at {0}: {1} renderers, {2} draw calls, {3} triangles; {4} shadow casters, {5} shadow triangles",
                        QualitySettings.Current.Name, s.VisibleRenderers, s.DrawCalls, s.Triangles, s.ShadowCasters, s.ShadowTriangles));
                }
            }
        foreach (int level in levels)
            if (ShotPath($"race-{level}") is { } shot)
            {
                QualitySettings.SetQualityLevel(level, applyExpensiveChanges: false);
                for (int i = 0; i < 3; i++) Frame();
                renderer.RequestScreenshot(shot);
                Frame();
            }
        for (int l = 0; l < levels.Length; l++)
        {
            figures[levels[l]].RaceMs = Median(times[l].Select(t => t.WallMs));
            figures[levels[l]].RaceCpuMs = Median(times[l].Select(t => t.CpuMs));
            figures[levels[l]].RaceBytesPerFrame = bytes[l] / (double)((RaceBlocks - 1) * RaceFramesPerBlock);
        }
        CarGameHooks.Autopilot = false;
    }

    private const int RaceSmokeFrames = 90;

    /// <summary>
    /// Where the race frame's cars and camera stand: the cars on the grid, the player's car in the grid's last
    /// place, the camera a fixed chase offset behind and above it, looking along the grid.
    /// </summary>
    private sealed class RacePoses
    {
        private readonly CarController[] _cars;
        private readonly Vector3[] _positions;
        private readonly Quaternion[] _rotations;
        private readonly CarController _player;
        private readonly Vector3 _cameraPosition;
        private readonly Vector3 _cameraTarget;

        private RacePoses(CarController[] cars, CarController player)
        {
            _cars = cars;
            _player = player;
            _positions = cars.Select(c => c.Transform.Position).ToArray();
            _rotations = cars.Select(c => c.Transform.Rotation).ToArray();
            var forward = Vector3.Transform(Vector3.UnitZ, _rotations[0]);
            forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            int me = Array.IndexOf(cars, player);
            int last = 0;
            for (int i = 1; i < cars.Length; i++)
                if (Vector3.Dot(_positions[i], forward) < Vector3.Dot(_positions[last], forward)) last = i;
            (_positions[me], _positions[last]) = (_positions[last], _positions[me]);
            (_rotations[me], _rotations[last]) = (_rotations[last], _rotations[me]);
            var at = _positions[me];
            _cameraPosition = at - forward * CameraBehind + Vector3.UnitY * CameraAbove;
            _cameraTarget = at + forward * CameraAhead + Vector3.UnitY * 0.8f;
        }

        private const float CameraBehind = 6.5f, CameraAbove = 2.6f, CameraAhead = 6f;

        public static RacePoses OnGrid()
        {
            var ui = GameObject.FindObjectOfType<GameUI>() ?? throw new InvalidOperationException("the race scene has no GameUI");
            var cars = ui.carControllers.ToArray();
            if (cars.Length == 0) throw new InvalidOperationException("the race scene has no cars");
            var player = GameObject.FindObjectOfType<CarCamera>()?.playerCar;
            return new RacePoses(cars, player is not null && cars.Contains(player) ? player : cars[0]);
        }

        /// <summary>Puts every car back at its pose at rest (before a frame's physics).</summary>
        public void Hold()
        {
            for (int i = 0; i < _cars.Length; i++)
            {
                if (_cars[i].GetComponent<Rigidbody>() is not { } body) continue;
                body.Teleport(_positions[i], _rotations[i]);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            _player.smoking = true;
            _player.SmokeValue = 100f;
        }

        /// <summary>Draws the cars exactly at their poses and the camera at its own (after a frame's physics).</summary>
        public void Pose(GameHost host)
        {
            for (int i = 0; i < _cars.Length; i++) _cars[i].Transform.SetPositionAndRotation(_positions[i], _rotations[i]);
            if (Camera.MainOf(host) is { } camera)
            {
                camera.Transform.Position = _cameraPosition;
                camera.Transform.LookAt(_cameraTarget);
                camera.FieldOfView = FieldOfView;
            }
        }
    }

    private sealed class PosedDrawing(IRenderer inner, RacePoses poses) : IRenderer
    {
        public void Render(GameHost host)
        {
            poses.Pose(host);
            inner.Render(host);
        }
    }

    private sealed class NoDrawing : IRenderer
    {
        public void Render(GameHost host)
        {
        }
    }

    private static void Report(LevelFigures[] figures)
    {
        Console.WriteLine("wall ms and processor ms (all threads) a frame; ratios are medians of ours/plain over neighbouring blocks");
        Console.WriteLine("level  name     ours ms  plain ms  ratio   ours cpu  plain cpu  cpu ratio  shadow  race ms  race cpu  race B/frame");
        for (int level = 0; level < figures.Length; level++)
        {
            var f = figures[level];
            Console.WriteLine(string.Format(Culture, "{0,-6} {1,-8} {2,7:0.00} {3,9:0.00} {4,6:0.00} {5,10:0.00} {6,10:0.00} {7,10:0.00} {8,7} {9,8:0.0} {10,9:0.0} {11,13:0}",
                level, QualitySettings.Get(level).Name, f.OursMs, f.PlainMs, f.Ratio, f.OursCpuMs, f.PlainCpuMs, f.CpuRatio, f.Shadows ? "yes" : "no", f.RaceMs, f.RaceCpuMs, f.RaceBytesPerFrame));
        }
        Console.WriteLine($"machine: {Environment.ProcessorCount} processors, load average {LoadAverage()}");
        Console.WriteLine(Json(figures));
    }

    private static string Json(LevelFigures[] figures)
    {
        string[] keys = ["low", "medium", "high", "ultra"];
        var json = new StringBuilder("{");
        void Field(string name, Func<LevelFigures, double> pick, int decimals, bool last = false)
        {
            json.Append('"').Append(name).Append("\":{");
            for (int l = 0; l < figures.Length && l < keys.Length; l++)
            {
                double v = pick(figures[l]);
                json.Append(l > 0 ? "," : "").Append('"').Append(keys[l]).Append("\":")
                    .Append(double.IsFinite(v) ? Math.Round(v, decimals).ToString(Culture) : "null");
            }
            json.Append(last ? "}" : "},");
        }
        Field("ratio", f => f.Ratio, 3);
        Field("raceFrameMs", f => f.RaceMs, 2);
        Field("oursMs", f => f.OursMs, 2);
        Field("plainMs", f => f.PlainMs, 2);
        Field("raceFrameBytes", f => f.RaceBytesPerFrame, 0);
        Field("cpuRatio", f => f.CpuRatio, 3);
        Field("raceFrameCpuMs", f => f.RaceCpuMs, 2, last: true);
        return json.Append('}').ToString();
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static Block Time(int frames, Action frame)
    {
        double cpu = ProcessorSeconds();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new Block(wall / frames, (ProcessorSeconds() - cpu) * 1000.0 / frames);
    }

    /// <summary>Processor seconds used by every thread of this process (the GL workers included), without allocating.</summary>
    private static double ProcessorSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var usage = default(RUsage);
        if (getrusage(0, ref usage) != 0) return 0;
        return usage.UserSeconds + usage.UserMicros * 1e-6 + usage.SystemSeconds + usage.SystemMicros * 1e-6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, Ixrss, Idrss, Isrss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, ref RUsage usage);

    /// <summary>A 20 × 10 grid of shapes with four textures and colours, a camera over it and a sun.</summary>
    internal static List<PlainRaylibLoop.Item> BuildScene(GameHost host, out Light sun)
    {
        var settings = RenderSettings.For(host.SceneManager.ActiveScene);
        settings.FogStartDistance = 60f;
        settings.FogEndDistance = 200f;
        var camera = new GameObject("Camera", host) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent<Camera>().FieldOfView = FieldOfView;
        var sunObject = new GameObject("Sun", host);
        sunObject.Transform.Rotation = Quat.Euler(45f, 30f, 0f);
        sun = sunObject.AddComponent<Light>();
        sun.Shadows = LightShadows.Soft;

        Mesh[] meshes =
        [
            MeshPrimitives.ChamferedBox(new Vector3(1.6f, 1.6f, 1.6f), 0.25f, 3),
            MeshPrimitives.Sphere(0.9f, 32, 16),
            MeshPrimitives.Torus(0.7f, 0.25f, 40, 16),
            MeshPrimitives.Cylinder(0.7f, 1.6f, 32),
        ];
        Color[] colours = [ShowroomScene.PaintRed, ShowroomScene.Hex(0xFFC400), ShowroomScene.Hex(0x00D1FF), ShowroomScene.Hex(0x2ECC71)];
        var textures = new Texture2D[4];
        var materials = new Material[4];
        for (int i = 0; i < 4; i++)
        {
            textures[i] = ProceduralTextures.Noise(128, new Color(0.9f, 0.9f, 0.9f), 0.6f, 100 + i, $"BenchTexture{i}");
            materials[i] = new Material(ShaderNames.WorldLit, $"Bench{i}") { MainTexture = textures[i], MainColor = colours[i] };
        }
        var items = new List<PlainRaylibLoop.Item>(MeshCount);
        for (int i = 0; i < MeshCount; i++)
        {
            int x = i % 20, z = i / 20;
            var obj = new GameObject($"Shape{i}", host);
            obj.Transform.Position = new Vector3((x - 9.5f) * 2.6f, 0.9f, z * 2.6f);
            obj.Transform.Rotation = Quat.Euler(0f, i * 37f % 360f, 0f);
            var mesh = meshes[i % 4];
            var material = materials[(i / 4) % 4];
            obj.AddComponent<MeshFilter>().Mesh = mesh;
            obj.AddComponent<MeshRenderer>().Material = material;
            items.Add(new PlainRaylibLoop.Item(mesh, material.MainTexture!, material.MainColor, obj.Transform.LocalToWorldMatrix));
        }
        return items;
    }
}
