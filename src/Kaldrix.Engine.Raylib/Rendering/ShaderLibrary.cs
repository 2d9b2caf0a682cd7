using System.Reflection;
using Kaldrix.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>The surface shaders: what a material is drawn with, before the features of a pass are chosen.</summary>
internal enum SurfaceKind
{
    Lit,
    Paint,
    Glass,
    Unlit,
}

/// <summary>
/// Features compiled into a surface program. A program is built for each combination that is drawn, so a
/// pixel never pays for a feature that is off (the software rasteriser evaluates both sides of a
/// run-time branch on a uniform).
/// </summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    HardShadows = 1,
    SoftShadows = 2,
    PointLights = 4,
    Fog = 8,
    ShadowMask = HardShadows | SoftShadows,
    All = 15,
}

/// <summary>The renderer's GLSL 330 programs, compiled from the sources embedded in this assembly.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    private const int KindCount = 4;
    private const int FeatureCombinations = (int)SurfaceFeatures.All + 1;

    private static readonly (string Name, string Fragment)[] Surfaces =
    [
        ("lit", "lit.frag"),
        ("paint", "paint.frag"),
        ("glass", "glass.frag"),
        ("unlit", "unlit.frag"),
    ];

    private readonly GpuProgram?[] _surfaces = new GpuProgram?[KindCount * FeatureCombinations];
    private readonly Dictionary<string, string> _sources = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        Depth = Load("depth", Source("depth.vert"), Source("depth.frag"), -1);
        Sky = Load("sky", Source("sky.vert"), Source("sky.frag"), -1);
    }

    public GpuProgram Depth { get; }
    public GpuProgram Sky { get; }

    /// <summary>Programs compiled so far, for figures.</summary>
    public int CompiledCount { get; private set; } = 2;

    /// <summary>The kind of surface a material's shader draws; unknown names draw lit.</summary>
    public static SurfaceKind KindOf(string shaderName) => shaderName switch
    {
        ShaderNames.CarPaint => SurfaceKind.Paint,
        ShaderNames.Glass => SurfaceKind.Glass,
        ShaderNames.Unlit or ShaderNames.UI or ShaderNames.Particle or ShaderNames.SkidMark => SurfaceKind.Unlit,
        _ => SurfaceKind.Lit,
    };

    /// <summary>The program for <paramref name="kind"/> with <paramref name="features"/>, compiled the first time it is asked for.</summary>
    public GpuProgram Get(SurfaceKind kind, SurfaceFeatures features)
    {
        // Unlit surfaces are neither shadowed nor lit.
        if (kind == SurfaceKind.Unlit) features &= SurfaceFeatures.Fog;
        // Glass takes no shadow.
        else if (kind == SurfaceKind.Glass) features &= ~SurfaceFeatures.ShadowMask;
        int slot = (int)kind * FeatureCombinations + (int)features;
        return _surfaces[slot] ??= CompileSurface(kind, features, slot);
    }

    private GpuProgram CompileSurface(SurfaceKind kind, SurfaceFeatures features, int slot)
    {
        var (name, fragment) = Surfaces[(int)kind];
        string defines = Defines(features);
        CompiledCount++;
        return Load($"{name}[{features}]", WithDefines(Source("mesh.vert"), defines), WithDefines(CachedSource(fragment), defines), slot);
    }

    /// <summary>The preprocessor lines that switch <paramref name="features"/> on in the shared sources.</summary>
    public static string Defines(SurfaceFeatures features)
    {
        int shadows = (features & SurfaceFeatures.SoftShadows) != 0 ? 2 : (features & SurfaceFeatures.HardShadows) != 0 ? 1 : 0;
        string text = $"#define SHADOWS {shadows}\n";
        if ((features & SurfaceFeatures.PointLights) != 0) text += "#define POINT_LIGHTS 1\n";
        if ((features & SurfaceFeatures.Fog) != 0) text += "#define FOG 1\n";
        return text;
    }

    /// <summary>Puts <paramref name="defines"/> right after the source's <c>#version</c> line.</summary>
    public static string WithDefines(string source, string defines)
    {
        int end = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        return source[..end] + defines + source[end..];
    }

    private string CachedSource(string file)
    {
        if (!_sources.TryGetValue(file, out var text)) _sources[file] = text = Source(file);
        return text;
    }

    public static string Source(string file)
    {
        var asm = Assembly.GetExecutingAssembly();
        using var stream = asm.GetManifestResourceStream("Shaders/" + file)
                           ?? throw new InvalidOperationException($"Shader source '{file}' is missing from the build.");
        using var reader = new StreamReader(stream);
        string text = reader.ReadToEnd();
        const string include = "#include \"";
        int at;
        // Each pass swaps the first directive for the named file's text, already expanded by the
        // recursive call, then searches again from the start. Text after the closing quote is
        // kept, and a file named twice is pasted twice. Includes must not form a cycle, or the
        // recursion would not end.
        while ((at = text.IndexOf(include, StringComparison.Ordinal)) >= 0)
        {
            int end = text.IndexOf('"', at + include.Length);
            string name = text[(at + include.Length)..end];
            text = text[..at] + Source(name) + text[(end + 1)..];
        }
        return text;
    }

    private static GpuProgram Load(string name, string vertex, string fragment, int index)
    {
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' did not compile; its surfaces draw with raylib's default shader.");
        }
        return new GpuProgram(name, shader, index);
    }

    public void Dispose()
    {
        foreach (var p in _surfaces)
            if (p is not null && p.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(p.Shader);
        foreach (var p in new[] { Depth, Sky })
            if (p.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(p.Shader);
    }
}
