/*
 * Opens menu screens with the saved language set to Persian and fails with a list of the visible
 * texts that still read as English, each with its object path. A second test checks the string
 * table key by key, so a bad entry is reported without loading a scene. Both share one idea of
 * English: the markup is stripped, then two Latin letters in a row count as a word.
 */
using System.Text.RegularExpressions;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Text;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>A player who chose Persian meets no English caption on any menu screen.</summary>
public partial class PersianMenuTextTests
{
    // Texts that stay as they are in every language: what the player typed or was named, car and brand
    // names, and each language's own name on its button.
    private static readonly string[] KeptAsWritten =
    [
        "TopBar/ProfileName", "ProfileCard/PlayerName", "CarInfo/VehicleName", "PLATEPage/Plate/Text", "Settings/English/Label",
        "FigureGripValue", "Email/Placeholder", "InstagramId/Placeholder", "RoomInfo/RoomName",
    ];

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Markup();

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex LatinWord();

    /// <summary>
    /// Tags go first because their names are Latin too: "&lt;color=red&gt;۳&lt;/color&gt;" is
    /// reduced to "۳" and passes. "GT" counts as English, while a lone "N" does not.
    /// </summary>
    private static bool ReadsEnglish(string value) => LatinWord().IsMatch(Markup().Replace(value, ""));

    public static TheoryData<MenuText> MenuTexts() => [.. Enum.GetValues<MenuText>()];

    [Theory]
    [MemberData(nameof(MenuTexts))]
    public void Every_menu_label_has_an_english_and_a_persian_text(MenuText key)
    {
        Assert.False(string.IsNullOrWhiteSpace(MenuStrings.Get(key, Language.English)));
        string persian = MenuStrings.Get(key, Language.Persian);
        Assert.False(string.IsNullOrWhiteSpace(persian));
        Assert.False(ReadsEnglish(persian), $"{key}: \"{persian}\"");
    }

    public static TheoryData<string> Screens() =>
        [.. MenuScreens.Names, "levels race", "lap board", .. MenuScreens.ShopPages, .. MenuScreens.OnlinePages];

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_screen_shows_english_to_a_persian_player(string screen)
    {
        using var game = new FrontEndHost(playIntro: false);
        // Stored before the scene loads, so the menu finds Persian already chosen when it starts.
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, PrefKeys.LanguagePersian);
        game.Load(1);
        game.Host.StepFrames(3);
        MenuScreens.Open(MainMenu.manage!, screen);
        game.Host.StepFrames(3);
        var english = EnglishOnScreen(game.Host);
        Assert.True(english.Count == 0, "English on screen:\n" + string.Join("\n", english));
    }

    internal static List<string> EnglishOnScreen(GameHost host)
    {
        var items = new List<UiDrawItem>();
        UiSystem.Of(host).CollectVisible(items);
        var english = new List<string>();
        foreach (var item in items)
        {
            if (item.Graphic is not Engine.UI.Text text || !ReadsEnglish(text.Value)) continue;
            string path = PathOf(text.GameObject);
            // Matching the end of the path makes an entry independent of the parents above it. A
            // bare name also matches a longer object name that ends the same way.
            if (KeptAsWritten.Any(k => path.EndsWith(k, StringComparison.Ordinal))) continue;
            english.Add($"{path}: \"{text.Value}\"");
        }
        return english;
    }

    private static string PathOf(GameObject o)
    {
        var names = new List<string>();
        // The walk climbs from the object to its root, so the names arrive leaf first and have to
        // be reversed.
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
