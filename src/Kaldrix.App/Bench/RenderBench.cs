namespace Kaldrix.App.Bench;

/// <summary>Frames a second of the renderer against a bare raylib loop drawing the same meshes.</summary>
public static class RenderBench
{
    public static int Run(AppOptions options) => 0;
}
