/*
 * Compares the game's renderer with a plain draw loop over identical shapes and prints one row per
 * quality level. Run sets a level and calls RunLevel, which opens a new window, lets BuildScene
 * fill the host, and times the host's frames before those of the bare loop. BuildScene returns the
 * shapes as a list too, so both loops draw the same meshes, textures, colours and matrices from
 * the same camera. The quality level and target frame rate are global settings, which Run saves
 * first and restores at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Raylib;

namespace Kaldrix.App.Bench;

/// <summary>
/// Frames a second at 1280×720 for 200 lit, textured meshes at each quality level, drawn by the
/// game's renderer and then by a bare raylib loop over the same meshes in the same window.
/// </summary>
public static class RenderBench
{
    public const int MeshCount = 200;
    /// <summary>
    /// Each loop gets its own warm-up, so neither is timed on its first frames.
    /// </summary>
    private const int WarmUpFrames = 30;
    private const int MeasuredFrames = 240;

    private static readonly Vector3 CameraPosition = new(0f, 16f, -34f);
    private static readonly Vector3 CameraTarget = new(0f, 0f, 4f);
    private const float FieldOfView = 60f;

    public static int Run(AppOptions options)
    {
        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine($"render: {MeshCount} lit, textured meshes at 1280x720; {MeasuredFrames} frames after {WarmUpFrames} warm-up frames per run");
        Console.WriteLine("level  name     ours fps  ours ms  shadow  bare fps  bare ms  ratio (ours/bare frame time)");
        int saved = QualitySettings.Level;
        int savedRate = Screen.TargetFrameRate;
        var ratios = new List<double>();
        try
        {
            Screen.TargetFrameRate = 0;
            for (int level = 0; level < QualitySettings.Count; level++)
            {
                QualitySettings.SetQualityLevel(level);
                var (ours, bare, shadows) = RunLevel();
                // Both values are milliseconds a frame, so above 1 means ours is slower: 6 ms
                // against 5 ms gives 1.20, the limit of the target.
                double ratio = ours / bare;
                ratios.Add(ratio);
                Console.WriteLine(string.Format(culture, "{0,-6} {1,-8} {2,8:0.0} {3,8:0.00} {4,7} {5,9:0.0} {6,8:0.00} {7,6:0.00}",
                    level, QualitySettings.Get(level).Name, 1000.0 / ours, ours, shadows ? "yes" : "no", 1000.0 / bare, bare, ratio));
            }
        }
        finally
        {
            // Restored in the finally block so that an exception while a level runs does not leave
            // the last tested level and rate in force.
            QualitySettings.SetQualityLevel(saved);
            Screen.TargetFrameRate = savedRate;
        }
        Console.WriteLine(string.Format(culture, "worst ratio {0:0.00} (target: 1.20 or less)", ratios.Max()));
        return Program.ExitOk;
    }

    /// <summary>Milliseconds a frame for our renderer and for the bare loop, and whether shadows were drawn.</summary>
    private static (double Ours, double Bare, bool Shadows) RunLevel()
    {
        // The using declarations dispose in reverse order: the bare loop, the host, the renderer
        // and last the window they draw in.
        using var window = RaylibWindow.Open(new WindowOptions(1280, 720, "Kaldrix Drift - render benchmark", Resizable: false));
        using var renderer = new RaylibRenderer(window);
        using var host = new GameHost(new SystemClock(), renderer);
        var items = BuildScene(host, out var sun);
        for (int i = 0; i < WarmUpFrames; i++) host.RunFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double ours = Time(MeasuredFrames, host.RunFrame);
        // Integer division drops fractions, so a total under 240 bytes counts as 0. That hides
        // one-off costs such as the stopwatch and delegate created for the timing call.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / MeasuredFrames;
        if (perFrame > 0) Console.Error.WriteLine($"[bench] the frame allocated {perFrame} bytes on average");
        // Read after our frames and before the bare loop draws, so it reflects the game's renderer
        // at this level.
        bool shadows = renderer.Stats.ShadowCasters > 0;

        using var bare = new BareMeshLoop(items, CameraPosition, CameraTarget, FieldOfView, RenderSettings.For(host.SceneManager.ActiveScene), sun);
        for (int i = 0; i < WarmUpFrames; i++) bare.DrawFrame();
        double bareMs = Time(MeasuredFrames, bare.DrawFrame);
        return (ours, bareMs, shadows);
    }

    /// <summary>
    /// Returns the mean over the whole run in milliseconds, so one slow frame is spread across the
    /// others and does not show.
    /// </summary>
    private static double Time(int frames, Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>A 20 × 10 grid of shapes with four textures and colours, a camera over it and a sun.</summary>
    private static List<BareMeshLoop.Item> BuildScene(GameHost host, out Light sun)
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
        var items = new List<BareMeshLoop.Item>(MeshCount);
        for (int i = 0; i < MeshCount; i++)
        {
            // Twenty shapes fill a row before z goes up. Shape 47 has x = 7 and z = 2, which puts
            // it at (-6.5, 0.9, 5.2); subtracting 9.5 centres the columns on x = 0.
            int x = i % 20, z = i / 20;
            var obj = new GameObject($"Shape{i}", host);
            obj.Transform.Position = new Vector3((x - 9.5f) * 2.6f, 0.9f, z * 2.6f);
            obj.Transform.Rotation = Quat.Euler(0f, i * 37f % 360f, 0f);
            var mesh = meshes[i % 4];
            // The mesh changes with each shape and the material with every fourth, so 16
            // consecutive shapes cover all 16 pairs. Shape 6, for example, gets mesh 2 and
            // material 1.
            var material = materials[(i / 4) % 4];
            obj.AddComponent<MeshFilter>().Mesh = mesh;
            obj.AddComponent<MeshRenderer>().Material = material;
            // The matrix is read only after position and rotation are set; taken earlier, it would
            // place the bare loop's shape somewhere else than ours.
            items.Add(new BareMeshLoop.Item(mesh, material.MainTexture!, material.MainColor, obj.Transform.LocalToWorldMatrix));
        }
        return items;
    }
}
