/*
 * Puts together the full-screen loading view under the given canvas root and returns it switched
 * off, with the bar image whose FillAmount the caller raises to show progress. The map and the tip
 * are drawn at random once, while building, so they stay the same however often this screen is
 * shown.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>The loading screen: a map picture, a tip and the loading bar.</summary>
public static class LoadingScreen
{
    /// <summary>Builds the hidden loading screen; returns it and its bar.</summary>
    public static (GameObject Loading, Image Bar) Build(Transform root, ChangeLanguage language, IReadOnlyList<TrackInfo> tracks)
    {
        var screen = UiKit.Fill(root, "Loading", new Color(0.03f, 0.04f, 0.05f, 1f));
        var t = screen.Transform;
        if (tracks.Count > 0)
        {
            var track = tracks[Random.Shared.Next(tracks.Count)];
            var a = track.Atmosphere;
            var picture = UiKit.Box(t, "Picture", new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(1280f, 720f), Color.White);
            // 480 by 270 has the same 16:9 shape as the 1280 by 720 box, so the picture is
            // enlarged without distortion while Landscape, which works pixel by pixel, paints far
            // fewer of them.
            picture.Sprite = Sprite.Whole(MenuPictures.Landscape(track.Id, a.SkyTop, a.SkyHorizon, a.Ground, track.Seed, 480, 270));
            picture.RaycastTarget = false;
        }
        MenuText[] tips = [MenuText.Tip1, MenuText.Tip2, MenuText.Tip3];
        UiKit.Bilingual(t, "Tip", tips[Random.Shared.Next(tips.Length)], 28f, language, TextAnchor.MiddleCenter, false,
            new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1400f, 60f));
        UiKit.Bilingual(t, "LoadingLabel", MenuText.Loading, 24f, language, TextAnchor.MiddleLeft, true, new Vector2(0.5f, 0f), new Vector2(0f, 136f), new Vector2(1280f, 40f), UiKit.Disabled);
        var back = UiKit.Box(t, "BarBack", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1280f, 24f), UiKit.PanelBorder);
        // As large as its background and centred in it, so a FillAmount of 1 covers the background
        // and 0 leaves it bare.
        var bar = UiKit.Box(back.Transform, "LoadingBar", new Vector2(0.5f), Vector2.Zero, new Vector2(1280f, 24f), UiKit.Accent);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        screen.GameObject.SetActive(false);
        return (screen.GameObject, bar);
    }
}
