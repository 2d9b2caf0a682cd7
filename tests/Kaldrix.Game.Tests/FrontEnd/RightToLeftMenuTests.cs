/*
 * Loads the menu scene in each language and compares screen rectangles to prove that layouts
 * mirror. The language preference is written after the host is created and before scene 1 loads,
 * and a few frames are stepped before anything is measured. Rows of cards, a switch made while the
 * menu is open, the start slider and caption-control pairs are each checked this way. The
 * rectangles are compared in window pixels, so the tests that measure distances from the right
 * edge fix the window width first.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>Rows of cards read from the reading side: left to right in English, right to left in Persian.</summary>
public class RightToLeftMenuTests
{
    /// <summary>
    /// Serves as both the window width and the mirror axis, so the two must stay equal: a card's
    /// distance from the right edge is Width - XMax.
    /// </summary>
    private const float Width = 1920f;

    public static TheoryData<string, int> Rows() => new()
    {
        { "levels drift", PrefKeys.LanguagePersian }, { "levels drift", PrefKeys.LanguageEnglish },
        { "levels freestyle", PrefKeys.LanguagePersian }, { "levels freestyle", PrefKeys.LanguageEnglish },
        { "modes", PrefKeys.LanguagePersian }, { "modes", PrefKeys.LanguageEnglish },
        { "levels online", PrefKeys.LanguagePersian }, { "levels online", PrefKeys.LanguageEnglish },
        { "online Menu", PrefKeys.LanguagePersian }, { "online Menu", PrefKeys.LanguageEnglish },
    };

    /// <summary>
    /// Returns the rectangles in item order, not sorted by position. The callers rely on that,
    /// since index 0 has to be the card read first. "modes" has no arm of its own and takes the
    /// default one, as would a misspelt screen name.
    /// </summary>
    private static Rect[] Cards(MainMenu menu, string screen) => screen switch
    {
        "levels drift" => [.. menu.levelSetting.Select(l => l.panel!.GetComponent<RectTransform>()!.ScreenRect)],
        "levels freestyle" => [.. Enumerable.Range(0, 4).Select(i => menu.FreeStyleTracks!.Transform.Find("Variant" + i)!.GameObject.GetComponent<RectTransform>()!.ScreenRect)],
        "levels online" => [.. Enumerable.Range(0, 4).Select(i => menu.networkMode!.Transform.Find("Regions/Card/Region" + i)!.GameObject.GetComponent<RectTransform>()!.ScreenRect)],
        "online Menu" => [.. new[] { "CreateRoom", "FindRooms" }.Select(n => menu.networkMode!.Transform.Find("OnlineMenu/" + n)!.GameObject.GetComponent<RectTransform>()!.ScreenRect)],
        _ => [.. Enumerable.Range(0, 4).Select(i => menu.menuPanels.SelectMode!.Transform.Find("Mode" + i)!.GameObject.GetComponent<RectTransform>()!.ScreenRect)],
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_card_sits_on_the_reading_side_and_the_row_reads_away_from_it(string screen, int language)
    {
        using var game = new FrontEndHost(playIntro: false);
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, language);
        game.Host.Input.SetWindowSize((int)Width, 1080);
        game.Load(1);
        game.Host.StepFrames(3);
        MenuScreens.Open(MainMenu.manage!, screen);
        game.Host.StepFrames(2);

        var cards = Cards(MainMenu.manage!, screen);
        bool rtl = language == PrefKeys.LanguagePersian;
        // Neighbours are compared strictly, so cards that touch or overlap fail as well as cards
        // in the wrong order. In Persian a card spanning 1500 to 1800 needs the next one to end
        // before 1500.
        for (int i = 1; i < cards.Length; i++)
            Assert.True(rtl ? cards[i].XMax < cards[i - 1].X : cards[i].X > cards[i - 1].XMax, $"card {i} at {cards[i]} after {cards[i - 1]}");
        // The first card starts the row as far in from its edge as the last one ends from the other.
        float fromStart = rtl ? Width - cards[0].XMax : cards[0].X;
        // In English, a first card at 100 and a last one ending at 1800 give 100 and 120, which
        // passes. A row that runs past the far edge makes this negative and fails unless its start
        // lies about as far outside.
        float fromEnd = rtl ? cards[^1].X : Width - cards[^1].XMax;
        // One pixel of slack absorbs rounding in a row that is exactly centred.
        Assert.True(fromStart <= fromEnd + 1f, $"the row starts {fromStart} px in and ends {fromEnd} px from the far edge");
    }

    [Fact]
    public void A_live_switch_turns_the_level_strip_round_and_back()
    {
        using var game = new FrontEndHost(playIntro: false);
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, PrefKeys.LanguageEnglish);
        game.Host.Input.SetWindowSize((int)Width, 1080);
        game.Load(1);
        game.Host.StepFrames(3);
        var menu = MainMenu.manage!;
        // Shows the drift level strip, the same cards that Cards reads for "levels drift".
        menu.SelectGameMode(1);
        game.Host.StepFrames(2);
        var english = Cards(menu, "levels drift");

        var language = menu.GetComponent<ChangeLanguage>()!;
        // The switch goes through the component while the strip is open, not through the
        // preference, because a change without reloading the scene is what is under test.
        language.Current(PrefKeys.LanguagePersian);
        game.Host.StepFrames(2);
        var persian = Cards(menu, "levels drift");
        // Each card must land on its own mirror image: one spanning 100 to 400 in English has to
        // start at 1920 - 400 = 1520 in Persian, within one pixel.
        for (int i = 0; i < english.Length; i++) Assert.Equal(Width - english[i].XMax, persian[i].X, 1f);

        // Leaving and coming back keeps the cards where they are (a hidden card drops its hover lift
        // without moving sideways) and scrolls the strip from its right-to-left start.
        menu.CurrentPanel((int)Panels.SelectMode);
        menu.SelectGameMode(1);
        game.Host.StepFrames(2);
        // Compared without a tolerance, unlike the mirror check: reopening the panel must not
        // shift a card by even a fraction of a pixel.
        Assert.Equal(persian.Select(r => r.X), Cards(menu, "levels drift").Select(r => r.X));

        // The way back is checked against the positions measured before the first switch, so an
        // offset left behind by the Persian layout would show here.
        language.Current(PrefKeys.LanguageEnglish);
        menu.CurrentPanel((int)Panels.SelectMode);
        menu.SelectGameMode(1);
        game.Host.StepFrames(2);
        Assert.Equal(english.Select(r => r.X), Cards(menu, "levels drift").Select(r => r.X));
    }

    [Theory]
    [InlineData(PrefKeys.LanguageEnglish, false)]
    [InlineData(PrefKeys.LanguagePersian, true)]
    public void The_start_slider_is_pushed_in_the_reading_direction(int language, bool leftwards)
    {
        using var game = new FrontEndHost(playIntro: false);
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, language);
        game.Load(1);
        game.Host.StepFrames(3);
        var menu = MainMenu.manage!;
        // Opens the panel whose start slider is dragged below. The slider is fetched only after
        // the frames that follow.
        menu.SelectGameMode(0);
        game.Host.StepFrames(2);
        var slide = menu.variableJoystickLvl!;

        // Against the reading direction the handle does not move and nothing starts.
        game.Slide(slide, !leftwards);
        // Read before the mouse is released. Afterwards a handle that had sprung back to zero
        // would look the same as one that never moved.
        Assert.Equal(0f, slide.Horizontal);
        game.ReleaseMouse();
        // Gives a wrongly triggered start time to change the scene, so the check that scene 1 is
        // still active means something.
        game.Host.StepFrames(30);
        Assert.Equal(1, game.ActiveIndex);

        game.Slide(slide, leftwards);
        game.ReleaseMouse();
        // Loading may take many frames, so this polls for up to 1200 of them and stops as soon as
        // scene 2 is active.
        Assert.True(game.StepUntil(() => game.ActiveIndex == 2, 60 * 20), $"scene {game.ActiveIndex} is active");
    }

    public static TheoryData<string, string, string, bool, int> Captions()
    {
        // Nine pairs in two languages give eighteen cases. Paths are relative to the menu canvas,
        // and the flag says which of the two is read first, whatever the language.
        var data = new TheoryData<string, string, string, bool, int>();
        // Row captions come before their control; a check box comes before its own caption.
        (string Screen, string Caption, string Control, bool CaptionFirst)[] pairs =
        [
            ("settings", "GameSettingsPanel/Settings/SfxLabel", "GameSettingsPanel/Settings/AudioSlider", true),
            ("settings", "GameSettingsPanel/Settings/ButtonMode/Label", "GameSettingsPanel/Settings/ButtonMode", false),
            ("garage", "SelectVehiclePanel/CarInfo/FigurePower", "SelectVehiclePanel/CarInfo/FigurePowerValue", true),
            ("garage", "SelectVehiclePanel/CarInfo/RatingSpeed", "SelectVehiclePanel/CarInfo/RatingSpeedBar", true),
            ("shop BodyColor", "CustomizePanel/PAINTPage/ReflectionLabel", "CustomizePanel/PAINTPage/ReflectionValue", true),
            ("shop SmokeColor", "CustomizePanel/SMOKEPage/Rainbow smoke/Label", "CustomizePanel/SMOKEPage/Rainbow smoke/Box", false),
            ("account login", "AccountControl/AccountPanel/Login/LoginPanel/NoAccount", "AccountControl/AccountPanel/Login/LoginPanel/ToRegister", true),
            ("account profile", "AccountControl/AccountPanel/Profile/ProfileCard/RankCaption", "AccountControl/AccountPanel/Profile/ProfileCard/RankMark", false),
            ("account profile", "AccountControl/AccountPanel/Profile/ProfileCard", "AccountControl/AccountPanel/Profile/PagesCard", true),
        ];
        // The flag stays the same for both languages because it describes reading order, not left
        // and right. The test turns it into a screen side.
        foreach (var (screen, caption, control, first) in pairs)
            foreach (int language in new[] { PrefKeys.LanguageEnglish, PrefKeys.LanguagePersian }) data.Add(screen, caption, control, first, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void Captions_and_their_controls_keep_reading_order(string screen, string caption, string control, bool captionFirst, int language)
    {
        using var game = new FrontEndHost(playIntro: false);
        Kaldrix.Engine.Storage.Preferences.Game.SetInt(PrefKeys.Language, language);
        game.Host.Input.SetWindowSize((int)Width, 1080);
        game.Load(1);
        game.Host.StepFrames(3);
        var menu = MainMenu.manage!;
        MenuScreens.Open(menu, screen);
        game.Host.StepFrames(2);

        var canvas = menu.menuCanvas!.Transform;
        bool rtl = language == PrefKeys.LanguagePersian;
        // A bilingual caption is the pair's shown half; a single label follows the language itself.
        var label = canvas.Find(caption + (rtl ? "_fa" : "_en")) ?? canvas.Find(caption)!;
        var box = label.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The control is looked up by its plain path in both languages. Only the caption may have
        // a separate object per language.
        var named = canvas.Find(control)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // Reading order runs rightwards in English and leftwards in Persian.
        var (first, second) = captionFirst ? (box, named) : (named, box);
        // One pixel of overlap is accepted. In English a caption ending at 500 passes with a
        // control starting at 499 but fails with one at 498.
        if (rtl) Assert.True(first.X >= second.XMax - 1f, $"{first} should be right of {second}");
        else Assert.True(first.XMax <= second.X + 1f, $"{first} should be left of {second}");
    }
}
