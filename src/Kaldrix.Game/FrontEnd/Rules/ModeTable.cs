using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>What choosing or restoring a mode shows: the level groups, the title and the offline/online level interface.</summary>
public readonly record struct ModeRow(
    GameMode Mode,
    bool RaceTracks,
    bool FreeStyleTracks,
    bool NetworkMode,
    string Title,
    bool OfflineLevelUI,
    bool OnlineLevelUI)
{
    /// <summary>The text stored under "KD2_GameMode".</summary>
    public string StoredName => PrefKeys.ModeName(Mode);
}

/// <summary>The mode choice of <c>SelectGameMode</c> and the restore from "KD2_GameMode" at menu start.</summary>
public static class ModeTable
{
    private static readonly ModeRow[] Rows =
    [
        new(GameMode.Drift,      true,  false, false, "DRIFT",      true,  false),
        new(GameMode.Race,       true,  false, false, "RACE",       true,  false),
        new(GameMode.FreeStyle,  false, true,  false, "FREE STYLE", true,  false),
        new(GameMode.Networking, false, false, true,  "ONLINE",     false, true),
    ];

    /// <summary>Number of selectable modes (buttons 0 to 3).</summary>
    public static int Count => Rows.Length;

    /// <summary>The row of mode button <paramref name="i"/> (0 Drift, 1 Race, 2 FreeStyle, 3 Networking); false for any other value.</summary>
    public static bool TryGetSelection(int i, out ModeRow row)
    {
        if (i >= 0 && i < Rows.Length)
        {
            row = Rows[i];
            return true;
        }
        row = default;
        return false;
    }

    /// <summary>The row a stored mode restores; empty, absent and unknown texts restore Drift.</summary>
    public static ModeRow ForStored(string? stored) => PrefKeys.ParseMode(stored) switch
    {
        GameMode.Race => Rows[1],
        GameMode.FreeStyle => Rows[2],
        GameMode.Networking => Rows[3],
        _ => Rows[0],
    };
}
