namespace Kaldrix.Engine;

/// <summary>Draws the current state of a game. Called once a frame after all game steps.</summary>
public interface IRenderer
{
    void Render(GameHost host);
}

/// <summary>Plays what the audio model says. Called once a frame after drawing.</summary>
public interface IAudioDevice
{
    void Update(GameHost host);
}

/// <summary>Feeds device input into the input model at the start of a frame.</summary>
public interface IInputDevice
{
    void Poll(GameHost host);
}

/// <summary>Real time in seconds since the host started.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>A clock the caller moves; the headless host advances it one frame at a time.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();
    public double Now => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

internal sealed class NullRenderer : IRenderer
{
    public void Render(GameHost host) { }
}

internal sealed class NullAudioDevice : IAudioDevice
{
    public void Update(GameHost host) { }
}

internal sealed class NullInputDevice : IInputDevice
{
    public void Poll(GameHost host) { }
}
