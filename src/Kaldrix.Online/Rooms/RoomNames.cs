namespace Kaldrix.Online.Rooms;

/// <summary>Rules for the names players type: room names and property keys.</summary>
public static class RoomNames
{
    /// <summary>
    /// The room name as stored (trimmed, NFKC), or null when it is empty, too long, holds an invisible
    /// character or mixes writing systems (see <see cref="NameRules"/>).
    /// </summary>
    public static string? NormaliseRoomName(string? name)
    {
        if (NameRules.Check(name, out string normalized) is not null) return null;
        return normalized.Length > RoomLimits.MaxRoomNameLength ? null : normalized;
    }

    /// <summary>True when two stored room names read as the same name (case, look-alike letters).</summary>
    public static bool SameName(string a, string b) =>
        string.Equals(a, b, StringComparison.Ordinal) || NameRules.Key(a) == NameRules.Key(b);
}
