namespace Kaldrix.Engine.Raylib;

/// <summary>How the game's window opens.</summary>
/// <param name="Msaa">Samples per pixel; null takes the current quality level's.</param>
public sealed record WindowOptions(
    int Width = 1280,
    int Height = 720,
    string Title = "Kaldrix Drift",
    bool Resizable = true,
    int? Msaa = null,
    bool FullScreen = false);
