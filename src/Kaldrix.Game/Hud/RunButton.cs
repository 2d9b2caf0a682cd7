using Kaldrix.Engine;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// A keyboard shortcut for the button (or toggle) on the same object: pressing <see cref="keyPress"/>
/// clicks it, as long as it is shown and can be pressed.
/// </summary>
public sealed class RunButton : Behaviour
{
    /// <summary>The key that clicks the button.</summary>
    public KeyCode keyPress;

    private long _shownOnFrame = -1;

    /// <summary>Adds a shortcut to <paramref name="widget"/>'s object.</summary>
    public static RunButton For(Component widget, KeyCode key)
    {
        var run = widget.GameObject.AddComponent<RunButton>();
        run.keyPress = key;
        return run;
    }

    // A key that opened this button's panel never presses it in the same frame, whatever order the
    // behaviours run in (escape pauses, and the pause panel's escape resumes).
    protected override void OnEnable() => _shownOnFrame = Time.FrameCount;

    protected override void Update()
    {
        if (keyPress == KeyCode.None || Time.FrameCount == _shownOnFrame || !GameInput.GetKeyDown(keyPress)) return;
        if (GetComponent<Button>() is { } button) button.Press();
        else if (GetComponent<Toggle>() is { IsInteractable: true } toggle) toggle.IsOn = !toggle.IsOn;
    }
}
