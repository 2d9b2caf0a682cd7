/*
 * Checks how raw device state becomes per-frame input. Each test feeds keys, characters, stick or
 * pointer values into the host's input system, steps the host, and then reads the result, because
 * the down, up and text values belong to a single frame. The key tests of the axis also choose the
 * step length, since its ramp depends on time.
 */
using Kaldrix.Engine.Input;

namespace Kaldrix.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no key or axis state
    /// carries over, and Dispose ends the host after each case.
    /// </summary>
    private readonly GameHost _host = HeadlessHost.Create();
    private InputSystem In => _host.Input;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Key_down_and_up_last_exactly_one_frame()
    {
        In.SetKeyState(KeyCode.Space, true);
        _host.Step();
        Assert.True(In.GetKeyDown(KeyCode.Space));
        Assert.True(In.GetKey(KeyCode.Space));

        _host.Step();
        Assert.False(In.GetKeyDown(KeyCode.Space));
        Assert.True(In.GetKey(KeyCode.Space));

        In.SetKeyState(KeyCode.Space, false);
        _host.Step();
        Assert.True(In.GetKeyUp(KeyCode.Space));
        Assert.False(In.GetKey(KeyCode.Space));

        _host.Step();
        Assert.False(In.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void A_tap_between_two_frames_is_seen_as_down_held_and_up_in_one_frame()
    {
        In.SetKeyState(KeyCode.Return, true);
        In.SetKeyState(KeyCode.Return, false);
        // Press and release both arrive before this step and must not cancel out. The key
        // therefore reads as held for this one frame although it is already up, and is clear in
        // the next.
        _host.Step();
        Assert.True(In.GetKeyDown(KeyCode.Return));
        Assert.True(In.GetKey(KeyCode.Return));
        Assert.True(In.GetKeyUp(KeyCode.Return));
        _host.Step();
        Assert.False(In.GetKey(KeyCode.Return));
    }

    [Fact]
    public void Typed_characters_last_one_frame_and_drop_control_characters()
    {
        In.AddTypedChar('a');
        // Backspace is a control character, so it must not appear between the two letters.
        In.AddTypedChar('\b');
        In.AddTypedChar('b');
        _host.Step();
        Assert.Equal("ab", In.InputString);
        _host.Step();
        Assert.Equal("", In.InputString);
    }

    [Fact]
    public void Horizontal_axis_ramps_at_sensitivity_and_raw_jumps()
    {
        In.SetKeyState(KeyCode.D, true);
        // A reading of 0.3 after 0.1 seconds means a ramp of 3 per second, while the raw axis is
        // at 1 at once.
        _host.Step(0.1);
        Assert.Equal(0.3f, In.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));

        // Five steps in all would ramp to 1.5, so this also shows the limit at 1. After the
        // release the value falls at the same rate, from 1 to 0.7.
        _host.StepFrames(4, 0.1);
        Assert.Equal(1f, In.GetAxis("Horizontal"));

        In.SetKeyState(KeyCode.D, false);
        _host.Step(0.1);
        Assert.Equal(0.7f, In.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Reversing_the_keys_snaps_through_zero()
    {
        In.SetKeyState(KeyCode.RightArrow, true);
        _host.StepFrames(5, 0.1);
        In.SetKeyState(KeyCode.RightArrow, false);
        In.SetKeyState(KeyCode.LeftArrow, true);
        // Ramping down from 1 would give 0.7 here. Reaching -0.3 shows that the value dropped to
        // zero first and then ramped the other way.
        _host.Step(0.1);
        Assert.Equal(-0.3f, In.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, In.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)]
    [InlineData(0.1f, 0f)] // inside the dead zone
    public void Gamepad_stick_drives_the_axis_outside_the_dead_zone(float stick, float expected)
    {
        In.SetGamepadConnected(true);
        In.SetGamepadAxis(GamepadAxis.LeftY, stick);
        // A single step is enough because the stick value is not ramped like a key. Outside the
        // dead zone it passes through unscaled: 0.5 reads as 0.5, while 0.1 reads as 0.
        _host.Step();
        Assert.Equal(expected, In.GetAxis("Vertical"), 4);
        Assert.Equal(expected, In.GetAxisRaw("Vertical"), 4);
    }

    [Fact]
    public void An_unknown_axis_is_an_error()
    {
        _host.Step();
        Assert.Throws<ArgumentException>(() => In.GetAxis("Sideways"));
    }

    [Fact]
    public void Facade_reads_the_current_game()
    {
        In.SetKeyState(KeyCode.Mouse0, true);
        In.SetMousePosition(new(10, 20));
        In.SetTilt(new(0.25f, 0f, 0f));
        _host.Step();
        // The static facade is given no host, yet must answer from the one this test stepped.
        // Mouse buttons share the key codes, so Mouse0 is read as button 0.
        Assert.True(GameInput.GetMouseButtonDown(0));
        Assert.Equal(new System.Numerics.Vector2(10, 20), GameInput.MousePosition);
        Assert.Equal(0.25f, GameInput.Tilt.X);
    }
}
