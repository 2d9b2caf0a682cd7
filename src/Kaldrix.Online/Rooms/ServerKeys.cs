namespace Kaldrix.Online.Rooms;

/// <summary>
/// Room state only the server writes, kept as room properties so a member that looks late (a scene that
/// loaded after the start) reads it instead of waiting for a call it missed. Clients may not set any key
/// that starts with <see cref="Prefix"/>, nor the empty key (once the lobby's password field).
/// </summary>
public static class ServerKeys
{
    public const string Prefix = "@";

    /// <summary>Room-clock time the race starts at (double), once the master started it.</summary>
    public const string StartTime = "@start";

    /// <summary>Room-clock time the race ends at (double), set when the first car finishes.</summary>
    public const string EndTime = "@end";

    /// <summary>Prefix of a member's finish time (double): "@finish" + actor number.</summary>
    public const string FinishPrefix = "@finish";

    public static string FinishOf(int actor) => FinishPrefix + actor.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True for keys a client may not write.</summary>
    public static bool IsReserved(string key) => key.Length == 0 || key.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Finish times of the room by actor number.</summary>
    public static Dictionary<int, double> FinishTimes(IReadOnlyDictionary<string, RoomValue> properties)
    {
        var times = new Dictionary<int, double>();
        foreach (var (key, value) in properties)
        {
            if (!key.StartsWith(FinishPrefix, StringComparison.Ordinal) || value.Kind != RoomValueKind.Double) continue;
            if (int.TryParse(key.AsSpan(FinishPrefix.Length), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int actor))
                times[actor] = value.AsDouble;
        }
        return times;
    }
}

/// <summary>
/// Remote calls the server itself acts on. The race's start, level load and end belong to the room's
/// master (or the server); a member reports only its own finish.
/// </summary>
public static class RoomCalls
{
    public const string LoadLevel = "PhotonLoadLevel";
    public const string ConfirmLoad = "ConfirmLoad";
    public const string StartCountdown = "StartCountdown";
    public const string GameFinished = "PhotonGameFinished";

    /// <summary>Sender number of a call the server makes itself.</summary>
    public const int ServerActor = 0;

    /// <summary>Seconds between a start or first finish and the moment it takes effect.</summary>
    public const double LeadSeconds = 3;
}
