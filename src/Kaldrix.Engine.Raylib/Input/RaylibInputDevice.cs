using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Reads keyboard, mouse, touch and gamepads from raylib at the start of each frame and feeds them
/// into the input model. F11 toggles full screen.
/// </summary>
public sealed partial class RaylibInputDevice : IInputDevice
{
    private readonly RaylibWindow _window;

    public RaylibInputDevice(RaylibWindow window) => _window = window;

    public void Poll(GameHost host)
    {
        if (!_window.IsOpen) return;
        if (RL.IsKeyPressed(KeyboardKey.F11)) Screen.FullScreen = !Screen.FullScreen;
        PollModel(host);
    }

    partial void PollModel(GameHost host);
}
