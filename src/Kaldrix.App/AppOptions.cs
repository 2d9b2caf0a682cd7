namespace Kaldrix.App;

/// <summary>How <c>kaldrix</c> was asked to run, from its command line.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Scene to start in instead of the start-up scene: a build index or a name.</summary>
    public string? Scene { get; init; }

    /// <summary>Selections stored before the scene starts (with <see cref="Scene"/> only).</summary>
    public string? Mode { get; init; }

    public int? Car { get; init; }
    public int? Level { get; init; }

    /// <summary>Stop after this many frames of simulated time.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many simulated seconds.</summary>
    public double? Seconds { get; init; }

    /// <summary>PNG to save the window's picture to at the end (with <see cref="Frames"/> or <see cref="Seconds"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Where saves and settings live; null is the XDG data directory.</summary>
    public string? DataDir { get; init; }

    /// <summary>Named benchmark scenario to run instead of the game.</summary>
    public string? Bench { get; init; }

    /// <summary>Engine quality level 0–3 to start with; null keeps the stored one.</summary>
    public int? Quality { get; init; }

    /// <summary>The player's car drives itself on its lap tracker from "GO".</summary>
    public bool Autopilot { get; init; }

    public bool Help { get; init; }

    /// <summary>Joins (or makes) this online room straight away and races in it once it is full.</summary>
    public string? QuickRoom { get; init; }

    /// <summary>Members the quick room waits for before the race loads.</summary>
    public int? QuickPlayers { get; init; }

    /// <summary>The name this player goes by in the quick room.</summary>
    public string? QuickName { get; init; }

    /// <summary>A ghost file to race instead of the stored best lap (with a Drift or Race <see cref="Scene"/>).</summary>
    public string? Ghost { get; init; }

    /// <summary>A replay file to play; its track and mode are the scene's.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: the camera to start with (chase, trackside or free).</summary>
    public string? ReplayCamera { get; init; }

    /// <summary>With <see cref="Replay"/>: seconds into the replay to start at.</summary>
    public double? ReplayAt { get; init; }

    /// <summary>Account server to use instead of the embedded one.</summary>
    public Uri? Backend { get; init; }

    /// <summary>Room server (HOST:PORT) to use instead of the embedded one.</summary>
    public string? Rooms { get; init; }

    /// <summary>Simulated frames to run, when the run is limited; a frame is 1/60 s.</summary>
    public int? FrameLimit => Frames ?? (Seconds is { } s ? (int)Math.Ceiling(s * Program.FramesPerSecond - 1e-9) : null);

    /// <summary>
    /// The one data directory of the run, for everything the game writes (saves, settings, the embedded
    /// backend, the remembered password's key): the option, else $KALDRIX_DATA_DIR, else
    /// $XDG_DATA_HOME/kaldrix, else ~/.local/share/kaldrix.
    /// </summary>
    public string ResolvedDataDir => Kaldrix.Engine.Storage.StoragePaths.ResolveDataDirectory(DataDir);
}
