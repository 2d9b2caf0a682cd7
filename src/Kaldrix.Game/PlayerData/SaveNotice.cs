using System.Globalization;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Game.PlayerData;

/// <summary>
/// What the player must be told about the save: a damaged file restored from its backup (and from when), a
/// damaged file that left nothing to restore, a save that cannot be written. Each notice is given once per
/// run; the menu shows it in the account message box.
/// </summary>
public static class SaveNotice
{
    public const string CannotSaveText =
        "Your progress cannot be saved: the save file \"{0}\" cannot be written. What you do now will be lost when the game closes.";
    public const string RestoredText =
        "Your save was damaged. Your progress was restored from the backup of {0:yyyy-MM-dd HH:mm} UTC; what you did after that is lost.";
    public const string StartedOverText =
        "Your save was damaged and there was no backup to restore. The game started a new save.";

    private static readonly HashSet<string> Given = [];

    /// <summary>The notice about <paramref name="store"/> not given yet in this run, or null.</summary>
    public static string? Take(PreferenceStore store)
    {
        string? text = Describe(store);
        return text is not null && Given.Add(text) ? text : null;
    }

    /// <summary>The current notice about <paramref name="store"/>, given or not.</summary>
    public static string? Describe(PreferenceStore store)
    {
        if (store.SavingFails)
            return string.Format(CultureInfo.InvariantCulture, CannotSaveText, store.FilePath);
        return store.LoadOutcome switch
        {
            PreferenceLoadOutcome.RestoredFromBackup => string.Format(CultureInfo.InvariantCulture, RestoredText,
                store.RestoredCopyTimeUtc ?? DateTime.UtcNow),
            PreferenceLoadOutcome.DamagedStartedEmpty => StartedOverText,
            _ => null,
        };
    }
}
