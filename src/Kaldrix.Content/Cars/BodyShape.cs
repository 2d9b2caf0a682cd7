using System.Numerics;
using Kaldrix.Content.Data;

namespace Kaldrix.Content.Cars;

/// <summary>
/// The key lines of one car's body worked out from its data: heights of sill, belt, nose and tail, the
/// windscreen and rear-window lines, axle positions and the side profile with its wheel arches.
/// Car frame: origin on the ground under the body's middle, x right, y up, z forward.
/// </summary>
public sealed class BodyShape
{
    /// <summary>Gap between a tyre at the standard ride height and the top of its arch, metres.</summary>
    public const float ArchClearance = 0.045f;

    public BodyShape(CarInfo car)
    {
        Car = car;
        var d = car.Dimensions;
        var s = car.Style;
        L = d.Length; W = d.Width; H = d.Height; R = d.WheelRadius;
        Front = L / 2f; Rear = -L / 2f;
        FrontAxle = d.FrontAxleZ; RearAxle = d.RearAxleZ;
        Sill = d.RideHeight + 0.06f;
        ArchRadius = R + ArchClearance;
        // The belt clears the arches so a low body keeps its wheels inside the wings.
        Belt = MathF.Max(MathF.Max(Sill + 0.3f, H * s.BeltLine), MathF.Min(R + ArchRadius + 0.05f, H - 0.3f));
        Nose = Sill + (Belt - Sill) * (1f - s.NoseDrop * 0.45f);
        bool longDeck = car.Family is CarFamily.Saloon or CarFamily.Coupe or CarFamily.Muscle or CarFamily.Supercar;
        Tail = longDeck ? Belt * (s.Ducktail ? 1.02f : 0.97f) : Belt;
        WindscreenBase = Front - s.CabinStart * L;
        RearBase = WindscreenBase - s.CabinLength * L;
        if (car.Family is CarFamily.Hatchback or CarFamily.Wagon or CarFamily.Suv) RearBase = MathF.Min(RearBase, Rear + 0.12f);
        float rise = H - Belt;
        float screenRun = rise * (0.55f + s.RoofRake * 1.5f);
        float backRun = car.Family switch
        {
            CarFamily.Hatchback or CarFamily.Wagon or CarFamily.Suv => rise * (0.12f + s.RoofRake * 0.45f),
            CarFamily.Pickup => rise * 0.12f,
            CarFamily.Saloon => rise * (0.6f + s.RoofRake * 0.8f),
            _ => rise * (0.9f + s.RoofRake * 1.2f),
        };
        float cabin = WindscreenBase - RearBase;
        // The roof keeps at least two fifths of the cabin, so the glass never swallows it.
        float maxRuns = MathF.Min(cabin - 0.4f, cabin * 0.6f);
        if (screenRun + backRun > maxRuns)
        {
            float k = maxRuns / (screenRun + backRun);
            screenRun *= k;
            backRun *= k;
        }
        RoofFront = WindscreenBase - screenRun;
        RoofRear = RearBase + backRun;
        CabinHalfBase = W / 2f * 0.93f;
        CabinHalfRoof = CabinHalfBase * (1f - s.Tumblehome * 1.6f);
        Profile = LowerProfile();
    }

    public CarInfo Car { get; }
    public float L { get; }
    public float W { get; }
    public float H { get; }
    public float R { get; }
    public float Front { get; }
    public float Rear { get; }
    public float FrontAxle { get; }
    public float RearAxle { get; }
    public float Sill { get; }
    public float Belt { get; }
    public float Nose { get; }
    public float Tail { get; }
    public float ArchRadius { get; }
    public float WindscreenBase { get; }
    public float RearBase { get; }
    public float RoofFront { get; }
    public float RoofRear { get; }
    public float CabinHalfBase { get; }
    public float CabinHalfRoof { get; }

    /// <summary>The lower body's side outline in (z, y), counter-clockwise, with the two arches cut out.</summary>
    public IReadOnlyList<Vector2> Profile { get; }

    /// <summary>Half width of the lower body at a point of the profile: a little narrower at the ends and the bottom.</summary>
    public float HalfWidth(float z, float y)
    {
        float t = z / (L / 2f);
        float plan = 1f - 0.07f * t * t * t * t - (Car.Family == CarFamily.Supercar && t > 0 ? 0.05f * t * t : 0f);
        float tuck = y < Sill + 0.1f ? 0.96f : 1f;
        float shoulder = y > Belt - 0.06f ? 0.985f : 1f;
        return W / 2f * plan * tuck * shoulder;
    }

    public float CabinHalf(float y) => CabinHalfBase + (CabinHalfRoof - CabinHalfBase) * Math.Clamp((y - Belt) / MathF.Max(0.05f, H - Belt), 0f, 1f);

    /// <summary>Height of the body's top surface at z (hood in front of the cabin, deck behind it).</summary>
    public float TopAt(float z)
    {
        if (z >= WindscreenBase)
        {
            float t = (z - WindscreenBase) / MathF.Max(0.1f, Front - 0.12f - WindscreenBase);
            return Belt + (Nose - Belt) * Math.Clamp(t, 0f, 1f) * Math.Clamp(t, 0f, 1f) * 0.6f + (Nose - Belt) * 0.4f * Math.Clamp(t, 0f, 1f);
        }
        if (z <= RearBase)
        {
            float t = (RearBase - z) / MathF.Max(0.1f, RearBase - (Rear + 0.1f));
            return Belt + (Tail - Belt) * Math.Clamp(t, 0f, 1f);
        }
        return Belt;
    }

    /// <summary>Raises the top line over a wheel so the arch always has metal above it.</summary>
    public float Wing(float z, float top)
    {
        foreach (float axle in new[] { FrontAxle, RearAxle })
        {
            float dz = z - axle;
            if (MathF.Abs(dz) < ArchRadius + 0.1f)
            {
                float r = ArchRadius + 0.1f;
                top = MathF.Max(top, R + MathF.Sqrt(MathF.Max(0f, r * r - dz * dz)) + 0.01f);
            }
        }
        return top;
    }

    private List<Vector2> LowerProfile()
    {
        var p = new List<Vector2>();
        float bumperLift = Car.Family is CarFamily.Pickup or CarFamily.Suv ? 0.12f : 0.06f;
        // Bottom, rear to front, over the arches.
        p.Add(new Vector2(Rear, Sill + bumperLift));
        p.Add(new Vector2(Rear + 0.12f, Sill));
        Arch(p, RearAxle);
        Arch(p, FrontAxle);
        p.Add(new Vector2(Front - 0.14f, Sill));
        p.Add(new Vector2(Front, Sill + bumperLift + 0.04f));
        // Nose, then the hood back to the windscreen.
        float noseRake = 0.06f + Car.Style.NoseDrop * 0.18f;
        p.Add(new Vector2(Front - 0.015f, Nose - 0.1f));
        p.Add(new Vector2(Front - noseRake, Nose));
        for (int i = 1; i <= 4; i++)
        {
            float z = Front - noseRake + (WindscreenBase - (Front - noseRake)) * i / 4f;
            p.Add(new Vector2(z, Wing(z, TopAt(z))));
        }
        // Under the cabin the top runs at the belt line; then the deck back to the tail.
        p.Add(new Vector2(RearBase, Belt));
        for (int i = 1; i <= 2; i++)
        {
            float z = RearBase + (Rear + 0.1f - RearBase) * i / 3f;
            p.Add(new Vector2(z, Wing(z, TopAt(z))));
        }
        p.Add(new Vector2(Rear + 0.07f, Tail + (Car.Style.Ducktail ? 0.05f : 0f)));
        p.Add(new Vector2(Rear, Tail - 0.1f));
        // Drop points that come too close (short decks on hatchbacks).
        var clean = new List<Vector2>();
        foreach (var q in p)
            if (clean.Count == 0 || Vector2.Distance(clean[^1], q) > 0.03f) clean.Add(q);
        if (Vector2.Distance(clean[0], clean[^1]) < 0.03f) clean.RemoveAt(clean.Count - 1);
        return clean;
    }

    /// <summary>
    /// The arch's outline in (z, y) from its rear foot to its front foot, <paramref name="grow"/> metres out
    /// from the standard one: a circle round the wheel, or a flat-topped squared arch.
    /// </summary>
    public List<Vector2> ArchOutline(float axle, float grow = 0f)
    {
        var p = new List<Vector2>();
        Arch(p, axle);
        if (grow == 0f) return p;
        var centre = new Vector2(axle, R);
        for (int i = 0; i < p.Count; i++)
        {
            var d = p[i] - centre;
            float len = d.Length();
            if (len > 1e-4f) p[i] = centre + d * ((len + grow) / len);
        }
        return p;
    }

    private void Arch(List<Vector2> p, float axle)
    {
        if (CarLook.SquareArches(Car))
        {
            SquareArch(p, axle);
            return;
        }
        float ra = ArchRadius;
        float s = Math.Clamp((Sill - R) / ra, -0.95f, 0.95f);
        float t0 = MathF.Asin(s);
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
        {
            float t = (MathF.PI - t0) + (t0 - (MathF.PI - t0)) * i / steps;
            p.Add(new Vector2(axle + ra * MathF.Cos(t), R + ra * MathF.Sin(t)));
        }
    }

    /// <summary>A flat top over the wheel with straight sides slanting out to the sill, its corners cut.</summary>
    private void SquareArch(List<Vector2> p, float axle)
    {
        float ra = ArchRadius;
        float top = R + ra * 0.97f;
        float foot = MathF.Max(Sill, 0.02f);
        var pts = new[]
        {
            new Vector2(axle - ra * 1.02f, foot), new Vector2(axle - ra * 0.98f, R + ra * 0.45f), new Vector2(axle - ra * 0.82f, top - 0.02f),
            new Vector2(axle - ra * 0.7f, top), new Vector2(axle + ra * 0.7f, top), new Vector2(axle + ra * 0.82f, top - 0.02f),
            new Vector2(axle + ra * 0.98f, R + ra * 0.45f), new Vector2(axle + ra * 1.02f, foot),
        };
        p.AddRange(pts);
    }
}
