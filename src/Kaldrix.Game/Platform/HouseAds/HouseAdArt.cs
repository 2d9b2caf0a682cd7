using System.Numerics;
using Kaldrix.Content;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Preview;
using Kaldrix.Content.Textures;
using Kaldrix.Engine;
using Kaldrix.Game.FrontEnd.Scenes;

namespace Kaldrix.Game.Platform.HouseAds;

/// <summary>
/// The pictures of one house ad: the map's landscape behind it and either the car, rendered from its
/// model with a clear background, or the map's card. Painting is pure work on content that no longer
/// changes, so it runs off the main loop while the ad loads.
/// </summary>
public sealed record HouseAdArt(Texture2D Backdrop, Texture2D Subject)
{
    public const int CarWidth = 720, CarHeight = 360;
    public const int BackdropWidth = 1280, BackdropHeight = 360;

    /// <summary>Paints the pictures of <paramref name="creative"/>.</summary>
    public static HouseAdArt Paint(HouseAdCreative creative)
    {
        var track = ContentLibrary.Tracks.Tracks[creative.TrackIndex];
        var a = track.Atmosphere;
        var backdrop = MenuPictures.Landscape("HouseAd_" + track.Id, a.SkyTop, a.SkyHorizon, a.Ground, track.Seed, BackdropWidth, BackdropHeight);
        var subject = creative.Subject == HouseAdSubject.Car
            ? CarPicture(creative.CarIndex)
            : TrackCards.Build(ContentLibrary.Tracks.Plans[creative.TrackIndex]);
        return new HouseAdArt(backdrop, subject);
    }

    /// <summary>
    /// The car seen from its front right, on a transparent background: rendered once over black and once
    /// over white, the difference between the two giving each pixel's cover (glass comes out see-through).
    /// </summary>
    public static Texture2D CarPicture(int index)
    {
        var model = CarModelFactory.Model(index);
        float length = ContentLibrary.Cars[index].Dimensions.Length;
        var overBlack = Render(model, length, Color.Black);
        var overWhite = Render(model, length, Color.White);
        var tex = new Texture2D(CarWidth, CarHeight, "HouseAdCar" + index.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Repeat = false };
        // The corner is background in both renders: its difference is what full transparency looks like.
        float open = MathF.Max(1f, overWhite[0].R - overBlack[0].R);
        for (int i = 0; i < tex.Pixels.Length; i++)
        {
            var b = overBlack[i];
            var w = overWhite[i];
            float diff = ((w.R - b.R) + (w.G - b.G) + (w.B - b.B)) / 3f;
            float alpha = Math.Clamp(1f - diff / open, 0f, 1f);
            if (alpha <= 0.01f)
            {
                tex.Pixels[i] = default;
                continue;
            }
            tex.Pixels[i] = new Color32(Straight(b.R, alpha), Straight(b.G, alpha), Straight(b.B, alpha), (byte)(alpha * 255f + 0.5f));
        }
        tex.Apply();
        return tex;
    }

    private static Color32[] Render(Content.Models.ModelNode model, float length, Color background)
    {
        var r = new PreviewRenderer(CarWidth, CarHeight);
        r.Clear(background, background);
        float d = length * 1.05f;
        r.LookAt(new Vector3(d * 0.92f, length * 0.3f, d), new Vector3(0f, 0.55f, 0f), 30f);
        r.Draw(model, Matrix4x4.Identity);
        r.FlushTransparent();
        return r.Pixels();
    }

    private static byte Straight(byte premultiplied, float alpha) => (byte)Math.Min(255f, premultiplied / alpha + 0.5f);
}
