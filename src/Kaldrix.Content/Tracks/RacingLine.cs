using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tracks;

/// <summary>Places a track's racing-line nodes and decides where braking and nitro help.</summary>
public static class RacingLine
{
    /// <summary>Race racers brake at flagged nodes above this speed, so corners slower than it need flags.</summary>
    public const float BrakeBelowKmh = 115f;

    /// <summary>Metres before a slow corner that still get the brake flag.</summary>
    public const float BrakeLeadMetres = 55f;

    /// <summary>Nitro is flagged where the line runs this far without needing to slow.</summary>
    public const float NitroStraightMetres = 140f;

    /// <summary>How far the line moves toward the inside of a bend, as a share of the half width.</summary>
    private const float ApexShare = 0.35f;

    public static IReadOnlyList<RacingLineNodeInfo> Build(TrackLayout layout, float roadWidth, float spacing, SpeedProfile? profile = null)
    {
        profile ??= SpeedProfile.Compute(layout);
        int n = Math.Max(8, (int)MathF.Round(layout.Length / spacing));
        var positions = new Vector3[n];
        var distances = new float[n];
        for (int k = 0; k < n; k++)
        {
            float s = layout.Length * k / n;
            distances[k] = s;
            // Toward the inside of the bend, smoothed over the node spacing so the line has no kinks.
            float kappa = 0f;
            for (int j = -2; j <= 2; j++) kappa += layout.CurvatureAt(s + j * spacing * 0.5f);
            kappa /= 5f;
            float inward = Math.Clamp(kappa * 40f, -1f, 1f) * ApexShare * roadWidth * 0.5f;
            positions[k] = k == 0 ? layout.PointAt(s, 0f) : layout.PointAt(s, inward);
        }

        float brakeBelow = BrakeBelowKmh / 3.6f;
        var nodes = new RacingLineNodeInfo[n];
        for (int k = 0; k < n; k++)
        {
            float s = distances[k];
            float here = profile.Speeds[(int)(s / layout.Step) % layout.Count];
            // Brake where a slow bend is coming and the car would still be carrying speed into it.
            float ahead = MinSpeedAhead(layout, profile, s, BrakeLeadMetres);
            bool brake = ahead < brakeBelow && here > ahead + 1f;
            // Nitro where the line keeps opening up: no slower stretch ahead and a nearly straight road.
            bool nitro = MinSpeedAhead(layout, profile, s, NitroStraightMetres) >= here * 0.97f
                         && MathF.Abs(layout.CurvatureAt(s)) < 1f / 150f;
            var forward = positions[(k + 1) % n] - positions[k];
            nodes[k] = new RacingLineNodeInfo(k + 1, positions[k], Quat.LookRotation(forward),
                (k + 1) % n + 1, (k - 1 + n) % n + 1, brake, nitro && !brake, s);
        }
        return nodes;
    }

    private static float MinSpeedAhead(TrackLayout layout, SpeedProfile profile, float from, float metres)
    {
        float min = float.MaxValue;
        for (float d = 0; d <= metres; d += layout.Step)
        {
            int i = (int)(layout.Wrap(from + d) / layout.Step) % layout.Count;
            min = MathF.Min(min, profile.Speeds[i]);
        }
        return min;
    }
}
