using Kaldrix.Content.Data;

namespace Kaldrix.Content.Tracks;

/// <summary>
/// What a good player does on a track: a lap a little slower than the ideal speed profile and drift points
/// from holding a slide through each bend. Star targets are set from these so that such a player earns three
/// or four stars.
/// </summary>
public static class TargetEstimator
{
    /// <summary>A good player's lap against the ideal profile.</summary>
    public const float GoodLapFactor = 1.08f;

    /// <summary>Seconds a good lap sits above <c>normalTime</c>: between the 4-star (+5) and 3-star (+10) limits.</summary>
    public const float GoodLapMargin = 7f;

    /// <summary>Bends tighter than this radius are drifted.</summary>
    public const float DriftRadius = 90f;

    /// <summary>Bends closer together than this are linked into one slide.</summary>
    public const float LinkGapMetres = 35f;

    public const float DriftSpeed = 17f;

    /// <summary>Share of the ideal slide time a good player holds.</summary>
    public const float DriftSkill = 0.8f;

    public static float GoodLapSeconds(TrackLayout layout) => SpeedProfile.Compute(layout).LapTime * GoodLapFactor;

    /// <summary>Drift points of a good player's one-lap Drift run.</summary>
    public static float GoodDriftScore(TrackLayout layout)
    {
        var slides = SlideLengths(layout);
        float total = 0f;
        foreach (var metres in slides)
        {
            float seconds = metres / DriftSpeed * DriftSkill + 1f;
            total += DriftPoints(seconds);
        }
        return total;
    }

    /// <summary>Points of one slide held for <paramref name="seconds"/> at 50 physics steps a second.</summary>
    public static float DriftPoints(float seconds)
    {
        int raw = (int)(seconds * 50f) * 2;
        int earn = Math.Max(0, (raw - 100) / 2);
        int multiplier = earn switch { > 2500 => 5, > 1000 => 4, > 600 => 3, > 250 => 2, _ => 1 };
        return earn * multiplier;
    }

    /// <summary>The targets this track should carry.</summary>
    public static StarTargets Suggest(TrackLayout layout, int nodeCount, int laps, int levelRank)
    {
        float normalTime = MathF.Round(GoodLapSeconds(layout) - GoodLapMargin);
        // A good run's score lands just above 3 × normalScore and below 4.5 ×.
        float normalScore = MathF.Round(GoodDriftScore(layout) / 3.6f / 50f) * 50f;
        return new StarTargets(normalTime, Math.Max(50f, normalScore), nodeCount * laps + 1, levelRank);
    }

    private static List<float> SlideLengths(TrackLayout layout)
    {
        int n = layout.Count;
        var drifting = new bool[n];
        for (int i = 0; i < n; i++) drifting[i] = MathF.Abs(layout.Curvature[i]) > 1f / DriftRadius;
        // Start the scan on a sample that is not drifted so a bend over the start line is one slide.
        int start = Array.IndexOf(drifting, false);
        var slides = new List<float>();
        if (start < 0) { slides.Add(layout.Length); return slides; }
        float current = 0f, gap = 0f;
        for (int j = 1; j <= n; j++)
        {
            int i = (start + j) % n;
            if (drifting[i])
            {
                if (current > 0f && gap > 0f) current += gap;
                gap = 0f;
                current += layout.Step;
            }
            else if (current > 0f)
            {
                gap += layout.Step;
                if (gap > LinkGapMetres) { slides.Add(current); current = 0f; gap = 0f; }
            }
        }
        if (current > 0f) slides.Add(current);
        return slides;
    }
}
