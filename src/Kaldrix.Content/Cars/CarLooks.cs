using Kaldrix.Content.Data;

namespace Kaldrix.Content.Cars;

/// <summary>
/// Visual figures of a car that its data file does not carry: tyre widths by body family (wider at the
/// back of the mid-engined cars) and how far the wheels sit in from their hubs so the tyre's outer wall
/// stays inside the wing or its flare. The physics never reads these.
/// </summary>
public sealed record CarLook(float FrontTyreWidth, float RearTyreWidth, float FrontInset, float RearInset)
{
    /// <summary>
    /// Flat-topped, squared-off wheel arches: the off-roaders, the pickups and every other muscle car;
    /// the rest keep round ones.
    /// </summary>
    public static bool SquareArches(CarInfo car) =>
        car.Family is CarFamily.Suv or CarFamily.Pickup || (car.Family == CarFamily.Muscle && car.Index % 2 == 0);

    /// <summary>
    /// A contrasting roof and pillars in gloss black, on roughly a third of the line-up (never the pickups,
    /// whose cab roof is too small to read): the roof stays black whatever the body is painted.
    /// </summary>
    public static bool TwoToneRoof(CarInfo car) =>
        car.Family != CarFamily.Pickup && (car.Seed / 7 % 3 == 0 || car.Family == CarFamily.Supercar && car.Index % 2 == 1);

    /// <summary>Gap kept between a tyre's outer wall and the outside of its wing, metres.</summary>
    public const float WingGap = 0.008f;

    public static CarLook Of(CarInfo car)
    {
        float front = car.Family switch
        {
            CarFamily.Hatchback => 0.195f,
            CarFamily.Saloon or CarFamily.Wagon => 0.215f,
            CarFamily.Coupe => 0.225f,
            CarFamily.Muscle => 0.245f,
            CarFamily.Suv => 0.25f,
            CarFamily.Pickup => 0.265f,
            CarFamily.Supercar => 0.255f,
            _ => 0.205f,
        };
        // A wider flare takes a wider tyre.
        front += car.Style.ArchFlare * 0.6f;
        float rear = car.Family is CarFamily.Supercar or CarFamily.Muscle ? front + 0.035f : front;
        var shape = new BodyShape(car);
        float half = car.Dimensions.Track / 2f;
        float Inset(float axle, float width)
        {
            float wing = shape.HalfWidth(axle, shape.R + shape.ArchRadius) - 0.02f + car.Style.ArchFlare - WingGap;
            return MathF.Max(0f, half + width / 2f - wing);
        }
        return new CarLook(front, rear, Inset(shape.FrontAxle, front), Inset(shape.RearAxle, rear));
    }
}
