namespace Kaldrix.Engine;

/// <summary>The clock of one running game. Game time is scaled; real time is not.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step: 50 steps a game second.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The most physics steps one frame may run; a slower frame drops the remainder.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private float _timeScale = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled frame time; inside a physics step it is the fixed step scaled by nothing.</summary>
    public float DeltaTime => InFixedTimeStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame (clamped to a third of a second).</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public double TimeAsDouble => InFixedTimeStep ? FixedTimeAsDouble : FrameTimeAsDouble;
    public float Time => (float)TimeAsDouble;
    public double FrameTimeAsDouble { get; internal set; }
    public double FixedTimeAsDouble { get; internal set; }
    public float FixedTime => (float)FixedTimeAsDouble;
    public double UnscaledTimeAsDouble { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double RealtimeSinceStartupAsDouble { get; internal set; }
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;
    public long FrameCount { get; internal set; }
    public bool InFixedTimeStep { get; internal set; }

    /// <summary>How far the frame is between the last physics step and the next, for drawing bodies smoothly.</summary>
    public float FixedInterpolation { get; internal set; }

    /// <summary>Largest frame time fed to the simulation, so a stall does not fast-forward the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}

/// <summary>The current game's clock, as game code reads it.</summary>
public static class Time
{
    private static readonly GameTime Fallback = new();
    private static GameTime T => GameHost.Current?.Time ?? Fallback;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;

    /// <summary>Game seconds since the game started (scaled).</summary>
    public static float Seconds => T.Time;
    public static float UnscaledSeconds => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static long FrameCount => T.FrameCount;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
