/*
 * Compiles six GLSL programs once, at construction, and hands them out by material shader name.
 * Load reads a vertex and a fragment source through Source, which expands includes, and wraps the
 * result in a GpuProgram. Both construction and Dispose need a live GL context, so the window must
 * be open for each.
 */
using System.Reflection;
using Kaldrix.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>The renderer's GLSL 330 programs, compiled from the sources embedded in this assembly.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    public ShaderLibrary()
    {
        // Four programs share mesh.vert, so a change there reaches lit, paint, glass and unlit
        // alike.
        Lit = Load("lit", "mesh.vert", "lit.frag");
        Paint = Load("paint", "mesh.vert", "paint.frag");
        Glass = Load("glass", "mesh.vert", "glass.frag");
        Unlit = Load("unlit", "mesh.vert", "unlit.frag");
        Depth = Load("depth", "depth.vert", "depth.frag");
        Sky = Load("sky", "sky.vert", "sky.frag");
    }

    public GpuProgram Lit { get; }
    public GpuProgram Paint { get; }
    public GpuProgram Glass { get; }
    public GpuProgram Unlit { get; }
    public GpuProgram Depth { get; }
    public GpuProgram Sky { get; }

    /// <summary>The program that draws a material's shader; unknown names draw lit.</summary>
    public GpuProgram For(string shaderName) => shaderName switch
    {
        ShaderNames.CarPaint => Paint,
        ShaderNames.Glass => Glass,
        ShaderNames.Unlit or ShaderNames.UI or ShaderNames.Particle or ShaderNames.SkidMark => Unlit,
        _ => Lit,
    };

    /// <summary>Small number per program for sort keys.</summary>
    public int IndexOf(GpuProgram p) =>
        ReferenceEquals(p, Lit) ? 0 : ReferenceEquals(p, Paint) ? 1 : ReferenceEquals(p, Glass) ? 2 : 3;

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

    private static GpuProgram Load(string name, string vertex, string fragment)
    {
        var shader = RL.LoadShaderFromMemory(Source(vertex), Source(fragment));
        // A failed compile can yield raylib's default shader, which is itself valid, so the id is
        // compared too.
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' did not compile; its surfaces draw with raylib's default shader.");
        }
        return new GpuProgram(name, shader);
    }

    public void Dispose()
    {
        // A program that fell back holds raylib's own default shader, which raylib still draws
        // with, so it is not unloaded.
        foreach (var p in new[] { Lit, Paint, Glass, Unlit, Depth, Sky })
            if (p.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(p.Shader);
    }
}
