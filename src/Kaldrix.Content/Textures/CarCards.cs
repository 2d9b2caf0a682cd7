using System.Numerics;
using Kaldrix.Content.Cars;
using Kaldrix.Engine;

namespace Kaldrix.Content.Textures;

/// <summary>
/// A small side view of a garage car for lists: the model's own body profile with its arches, the cabin's
/// glass, and the wheels, in the car's showroom paint, front to the right, on a clear background.
/// 192 × 80, deterministic; each car's picture is made once.
/// </summary>
public static class CarCards
{
    public const int Width = 192, Height = 80;
    private const float Margin = 4f;

    private static readonly Color Glass = new(0.16f, 0.2f, 0.26f);
    private static readonly Color Tyre = new(0.06f, 0.065f, 0.075f);
    private static readonly Color Rim = new(0.72f, 0.74f, 0.78f);

    private static Sprite?[]? _made;
    private static readonly object Lock = new();

    /// <summary>The picture of catalogue car <paramref name="index"/>, or null when there is no such car.</summary>
    public static Sprite? For(int index)
    {
        var cars = ContentLibrary.Cars.Cars;
        if ((uint)index >= (uint)cars.Count) return null;
        lock (Lock)
        {
            _made ??= new Sprite?[cars.Count];
            return _made[index] ??= Sprite.Whole(Build(index));
        }
    }

    /// <summary>Draws the picture of catalogue car <paramref name="index"/>.</summary>
    public static Texture2D Build(int index)
    {
        var car = ContentLibrary.Cars[index];
        var s = new BodyShape(car);
        var c = new TextureCanvas(Width, Height, new Color(0f, 0f, 0f, 0f));
        float scale = MathF.Min((Width - 2 * Margin) / s.L, (Height - 2 * Margin) / s.H);
        float middle = (s.Front + s.Rear) / 2f;
        // Pixel (normalised) to the car's side plane: z to the right, y up from the ground.
        Vector2 ToCar(float u, float v) => new(middle + (u * Width - Width / 2f) / scale, (Height - Margin - v * Height) / scale);

        var cabin = new[] { new Vector2(s.WindscreenBase, s.Belt - 0.05f), new Vector2(s.RoofFront, s.H), new Vector2(s.RoofRear, s.H), new Vector2(s.RearBase, s.Belt - 0.05f) };
        c.Paint((u, v) => Inside(cabin, ToCar(u, v)) ? 1f : 0f, Glass);
        Color paint = car.ShowroomColour;
        var body = s.Profile;
        c.Paint((u, v) => Inside(body, ToCar(u, v)) ? 1f : 0f, paint);
        // The lower body a shade darker, as the sill sits in shadow.
        c.Paint((u, v) => Inside(body, ToCar(u, v)) && ToCar(u, v).Y < s.Sill + 0.12f ? 0.35f : 0f, Color.Black);
        foreach (float axle in new[] { s.FrontAxle, s.RearAxle })
        {
            var hub = new Vector2(axle, s.R);
            c.Paint((u, v) => Vector2.Distance(ToCar(u, v), hub) <= s.R ? 1f : 0f, Tyre);
            c.Paint((u, v) => Vector2.Distance(ToCar(u, v), hub) <= s.R * 0.58f ? 1f : 0f, Rim);
        }
        return c.ToTexture("CarCard " + car.TemplateName, repeat: false);
    }

    /// <summary>Even-odd test of <paramref name="p"/> against a closed outline.</summary>
    private static bool Inside(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
