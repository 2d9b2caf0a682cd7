using System.Numerics;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// One node of a track's racing line as the game's lap tracker needs it. The scene holds one object per
/// node under "RacingLine", named <see cref="Name"/> ("1".."N"), placed at <see cref="Position"/> and turned
/// to <see cref="Rotation"/> (forward axis toward the next node), with a <see cref="RacingLineNode"/>
/// component carrying this record. Node 1 is the finish; <see cref="Next"/> of node N is node 1.
/// </summary>
/// <param name="Number">1-based sequence number; the object's name in decimal.</param>
/// <param name="Next">Number of the following node.</param>
/// <param name="Previous">Number of the preceding node.</param>
/// <param name="Brakeing">Brake here when fast and turning (the node setting's `brakeing`).</param>
/// <param name="Nitro">Use nitro from here (the node setting's `nitro`).</param>
/// <param name="Distance">Metres along the centre line from the finish.</param>
public sealed record RacingLineNodeInfo(
    int Number, Vector3 Position, Quaternion Rotation, int Next, int Previous, bool Brakeing, bool Nitro, float Distance)
{
    public string Name => Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
