using System.Numerics;

namespace Kaldrix.Game.Traffic;

/// <summary>A place on a walkway: path, segment, share along the segment and the point.</summary>
public readonly record struct WalkPosition(int Path, int Segment, float T, Vector3 Point);
