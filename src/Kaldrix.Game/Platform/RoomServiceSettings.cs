namespace Kaldrix.Game.Platform;

/// <summary>Where the room server is and how to reach it; the key is a setting, never built in.</summary>
public sealed record RoomServiceSettings(string Host, int Port, string ConnectionKey, string DefaultRegion = "eu")
{
    /// <summary>Region codes the lobby's region choice maps to: Asia, Europe, Russia, USA.</summary>
    public static readonly IReadOnlyList<string> RegionCodes = ["asia", "eu", "ru", "us"];
}
