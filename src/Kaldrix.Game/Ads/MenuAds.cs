using System.Numerics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Scenes;
using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.Ads;

/// <summary>Puts the ads on the menu: the <see cref="AdsButton"/> controller on the menu's object and its video button in the top bar.</summary>
public static class MenuAds
{
    /// <summary>Label of the video button in English and Persian.</summary>
    public static readonly (string English, string Persian) WatchVideo = ("WATCH VIDEO", "تماشای ویدیو");

    /// <summary>The reward shown on the button.</summary>
    public const string RewardLabel = "+3000";

    /// <summary>Name of the video button's object.</summary>
    public const string ButtonName = "RewardedVideo";

    /// <summary>Adds the controller to <paramref name="menu"/>'s object and the button over the top bar of <paramref name="root"/>.</summary>
    public static AdsButton Build(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var ads = menu.GameObject.AddComponent<AdsButton>();
        ads.Settings = TryLoad(ContentPaths.Root);
        ads.ShowingVideoAdAd = false;

        var button = UiKit.Button(root, ButtonName, "", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(300f, 68f), ads.ShowRewardAdAd, UiKit.PanelBorder, 24f);
        var t = button.Transform;
        // The button's own label stays empty: the reward and the bilingual words sit side by side.
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        var reward = UiKit.Label(t, "Reward", RewardLabel, 26f, TextAnchor.MiddleLeft, true, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(100f, 50f), UiKit.Accent);
        var english = UiKit.Label(t, "Label_en", WatchVideo.English, 22f, TextAnchor.MiddleRight, true, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(170f, 50f));
        var persian = UiKit.Label(t, "Label_fa", PersianText.ToDisplay(WatchVideo.Persian), 24f, TextAnchor.MiddleRight, true, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(170f, 50f));
        language.EnglishTexts.Add(english.GameObject);
        language.PersianTexts.Add(persian.GameObject);
        var view = button.GameObject.AddComponent<RewardedButtonView>();
        view.Ads = ads;
        view.Labels = [reward, english, persian];
        return ads;
    }

    /// <summary>Reads the ad settings, logging why when they cannot be used (the menu then runs without ads).</summary>
    public static AdsSettings? TryLoad(string contentRoot)
    {
        try
        {
            return AdsSettings.Load(contentRoot);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
