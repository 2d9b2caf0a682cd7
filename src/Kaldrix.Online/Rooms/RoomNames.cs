namespace Kaldrix.Online.Rooms;

/// <summary>Rules for the names players type: room names and property keys.</summary>
public static class RoomNames
{
    /// <summary>The room name as stored (trimmed), or null when it is empty or too long.</summary>
    public static string? NormaliseRoomName(string? name)
    {
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length is 0 or > RoomLimits.MaxRoomNameLength) return null;
        foreach (char c in trimmed)
            if (char.IsControl(c)) return null;
        return trimmed;
    }
}
