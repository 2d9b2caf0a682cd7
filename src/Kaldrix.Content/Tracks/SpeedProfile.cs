namespace Kaldrix.Content.Tracks;

/// <summary>
/// The fastest speed a car can hold along a track: the corner limit √(μ·g/|κ|), then limited by how fast it
/// can accelerate out of each corner and brake into the next. Used to place brake and nitro nodes and to
/// estimate lap times for the star targets.
/// </summary>
public sealed class SpeedProfile
{
    public const float Gravity = 9.81f;

    private SpeedProfile(float[] speeds, float step)
    {
        Speeds = speeds;
        Step = step;
    }

    /// <summary>Metres per second at each sample of the layout.</summary>
    public float[] Speeds { get; }

    public float Step { get; }

    /// <summary>Seconds for one lap at these speeds.</summary>
    public float LapTime
    {
        get
        {
            double t = 0;
            foreach (var v in Speeds) t += Step / Math.Max(v, 1.0);
            return (float)t;
        }
    }

    /// <param name="grip">Lateral friction coefficient.</param>
    /// <param name="topSpeed">Metres per second.</param>
    /// <param name="acceleration">Metres per second squared from standstill; it fades toward top speed.</param>
    /// <param name="braking">Metres per second squared.</param>
    public static SpeedProfile Compute(TrackLayout layout, float grip = 1.05f, float topSpeed = 52f, float acceleration = 6.5f, float braking = 9f)
    {
        int n = layout.Count;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = MathF.Abs(layout.Curvature[i]);
            v[i] = k < 1e-5f ? topSpeed : MathF.Min(topSpeed, MathF.Sqrt(grip * Gravity / k));
        }
        float ds = layout.Step;
        // Two passes round the loop settle the wrap-around at the start line.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i <= n; i++)
            {
                float prev = v[(i - 1) % n];
                float a = acceleration * MathF.Max(0.15f, 1f - prev / topSpeed);
                float reach = MathF.Sqrt(prev * prev + 2 * a * ds);
                int k = i % n;
                if (reach < v[k]) v[k] = reach;
            }
            for (int i = n - 2; i >= -1; i--)
            {
                int k = (i + n) % n;
                float next = v[(i + 1 + n) % n];
                float reach = MathF.Sqrt(next * next + 2 * braking * ds);
                if (reach < v[k]) v[k] = reach;
            }
        }
        return new SpeedProfile(v, ds);
    }
}
