/*
 * Gives the UI tests a game without a real window and simulates the user's input. Each helper sets
 * input state on the host and then steps it, since widgets react during a frame; assertions can
 * therefore follow directly. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Tests.UI;

/// <summary>A headless game with one canvas in a 1920×1080 window; points are canvas pixels (y up).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = HeadlessHost.Create();
        Host.Input.SetWindowSize(width, height);
        Host.Step();
        Canvas = new GameObject("Canvas", Host).AddComponent<Canvas>();
    }

    public GameHost Host { get; }
    public Canvas Canvas { get; }
    public InputSystem Input => Host.Input;
    public UiSystem Ui => UiSystem.Of(Host);

    public void Dispose() => Host.Dispose();

    /// <summary>An object with a rectangle at (x, y, w, h) of its parent (bottom-left anchored).</summary>
    public GameObject Box(string name, float x, float y, float w, float h, Transform? parent = null, bool image = true)
    {
        var go = new GameObject(name, Host);
        go.Transform.SetParent(parent ?? Canvas.Transform, false);
        // Vector2.Zero makes the bottom-left corner both anchor and pivot, so x and y are that
        // corner's offset within the parent.
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (image) go.AddComponent<Image>();
        return go;
    }

    public Vector2 ToWindow(Vector2 canvas) => Canvas.CanvasToWindow(canvas);

    public void Move(float x, float y)
    {
        Input.SetMousePosition(ToWindow(new Vector2(x, y)));
        Host.Step();
    }

    public void Press(float x, float y)
    {
        Input.SetMousePosition(ToWindow(new Vector2(x, y)));
        Input.SetMouseButton(0, true);
        Host.Step();
    }

    public void Release(float x, float y)
    {
        Input.SetMousePosition(ToWindow(new Vector2(x, y)));
        Input.SetMouseButton(0, false);
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, so the button is seen down before it is seen up.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>
    /// The halfway move gives widgets two frames of motion while the button is held.
    /// </summary>
    public void Drag(float x0, float y0, float x1, float y1)
    {
        Press(x0, y0);
        Move((x0 + x1) / 2f, (y0 + y1) / 2f);
        Move(x1, y1);
        Release(x1, y1);
    }

    /// <summary>
    /// Modifiers go down before the key, so the first frame sees the whole chord. The second frame
    /// sees everything up, which lets the same key be pressed again.
    /// </summary>
    public void Key(KeyCode key, params KeyCode[] modifiers)
    {
        foreach (var m in modifiers) Input.SetKeyState(m, true);
        Input.SetKeyState(key, true);
        Host.Step();
        Input.SetKeyState(key, false);
        foreach (var m in modifiers) Input.SetKeyState(m, false);
        Host.Step();
    }

    /// <summary>
    /// All characters are queued for one frame. The target must already have focus.
    /// </summary>
    public void Type(string text)
    {
        foreach (char c in text) Input.AddTypedChar(c);
        Host.Step();
    }
}
