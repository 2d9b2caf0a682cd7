using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>The shared lists of wheel models and body attachments; an empty entry removes the attachment.</summary>
public sealed class PartsCatalogue
{
    /// <summary>The catalogue the game uses.</summary>
    public static PartsCatalogue Instance { get; set; } = new();

    public readonly List<WheelEntry> wheels = new();
    public readonly List<GameObject?> spoillers = new();
    public readonly List<GameObject?> roofs = new();
    public readonly List<GameObject?> hoods = new();

    /// <summary>One wheel choice.</summary>
    public sealed class WheelEntry
    {
        public GameObject? wheel;
    }
}
