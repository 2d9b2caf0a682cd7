using Kaldrix.Engine;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Three dots that fill in turn while the lobby waits for the server.</summary>
public sealed class LobbySpinner : Behaviour
{
    private static readonly string[] Frames = ["●  ○  ○", "○  ●  ○", "○  ○  ●"];

    public UiText? Dots { get; set; }

    private int _shown = -1;

    protected override void Update()
    {
        if (Dots is null) return;
        int frame = (int)(Time.UnscaledSeconds * 3f) % Frames.Length;
        if (frame == _shown) return;
        _shown = frame;
        Dots.Value = Frames[frame];
    }
}
