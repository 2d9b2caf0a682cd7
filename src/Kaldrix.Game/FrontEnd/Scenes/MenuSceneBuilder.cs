/*
 * Builds the front-end menu entirely in code, as one scene: a garage with a turntable, a canvas of
 * panels, and a controller object that carries MainMenu, ChangeLanguage, MenuNavigator and
 * SendMail. Build drives everything and yields a progress value between stages, while the private
 * Build methods each fill one panel and store its parts in the fields of MainMenu, which is the
 * state they share. Buttons and sliders reach the menu through closures. Panels also register with
 * ChangeLanguage what has to be mirrored for right-to-left text, so the language is applied only
 * after the last panel exists.
 */
using System.Globalization;
using System.Numerics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd.Text;
using Kaldrix.Game.Vehicles.Garage;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Builds the menu scene: the garage room with its turntable, the menu canvas with every panel, and the controller.</summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y counted from the bottom, so an offset from Top
    /// has to be negative to move down and an offset from Bottom positive to move up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 CardSize = new(380f, 220f);

    // The settings panel's grid.
    private const float RowHeight = 56f;
    /// <summary>
    /// Labels start at x 60 and are 340 wide, so they end at 400 and leave a gap of 20 before this
    /// column. Widening the label box means moving the column too.
    /// </summary>
    private const float ControlColumn = 420f;
    /// <summary>
    /// Used both for the size of a choice toggle and for centring it in its row, so the two stay in
    /// step when the side changes.
    /// </summary>
    private const float ToggleSide = 40f;

    /// <summary>Makes a garage car's template from its index; the default is <see cref="GarageCars.Create"/>.</summary>
    public Func<int, GameObject>? CarTemplateFactory { get; init; }

    /// <summary>Builds the garage room around the turntable; the default is <see cref="GarageRoom"/>.</summary>
    public Action<Transform>? GarageRoomFactory { get; init; }

    /// <summary>Where links go; the desktop opener when null.</summary>
    public Links.ILinkOpener? LinkOpener { get; init; }

    /// <summary>The interface language the scene starts in; the stored choice when null.</summary>
    public Language? StartLanguage { get; init; }

    /// <summary>
    /// Runs as an iterator: nothing happens until the caller enumerates it, and each yielded value,
    /// rising from 0.1 to 1, marks the end of a stage. The caller has to run it to the end, because
    /// the language and the right-to-left lists are only applied in the last stage.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var account = AccountControl.Ensure();

        var garage = new GameObject("Garage");
        var turntable = new GameObject("VehicleRoot");
        turntable.Transform.SetParent(garage.Transform, false);
        turntable.AddComponent<Turntable>();
        if (GarageRoomFactory is { } room) room(garage.Transform);
        else GarageRoom.Build(scene, garage.Transform, turntable.Transform);
        // Gathered before any car is made and parented to the garage below, so the shop builder
        // receives the renderers of the room without those of a car. Passing true includes
        // renderers on objects that are switched off.
        var roomRenderers = garage.GetComponentsInChildren<MeshRenderer>(true);
        MenuShopBuilder.ShareAssets();
        yield return 0.1f;

        var canvas = UiKit.Canvas("MenuCanvas");
        var root = canvas.Transform;
        var controllerObject = new GameObject("MainMenu");
        var menu = controllerObject.AddComponent<MainMenu>();
        var language = controllerObject.AddComponent<ChangeLanguage>();
        controllerObject.AddComponent<MenuNavigator>();
        var mail = controllerObject.AddComponent<SendMail>();
        mail.Settings = SendMail.TryLoad(ContentPaths.Root);
        // A null LinkOpener leaves the opener that SendMail already has in place. The
        // leaderboard's opener below is set on the type instead of on an object of this scene, so
        // a value given here stays in force for later scenes built without one.
        if (LinkOpener is not null) mail.Opener = LinkOpener;
        if (LinkOpener is not null) Account.Panels.LeaderboardListing.Opener = LinkOpener;
        menu.menuCanvas = canvas;
        menu.vehicleRoot = turntable.Transform;
        // Without a running GameHost the mixer and the sound's output group are simply null, so
        // the scene can still be built on its own.
        menu.menuGUI.MasterMixer = GameHost.Current?.Audio.Mixer;
        menu.buySound = controllerObject.AddComponent<AudioSource>();
        // The source exists only to play the coin sound on a purchase; left to play on awake, it
        // could sound as soon as the menu opens.
        menu.buySound.PlayOnAwake = false;
        menu.buySound.OutputGroup = GameHost.Current?.Audio.Mixer.Sfx;
        menu.buyClip = CoinClip();

        var cars = ContentLibrary.Cars.Cars;
        var factory = CarTemplateFactory;
        foreach (var car in cars)
        {
            // Make runs long after this loop has moved on, so it keeps the car's index in a local
            // of its own, as it does with the factory taken above.
            int index = car.Index;
            // Each car's model is made when the garage first shows it, as a race makes only the cars on its grid.
            GameObject Make()
            {
                // GarageCars.Create is used when no factory was given, and also when the given
                // factory returns null for this index.
                var template = factory?.Invoke(index) ?? GarageCars.Create(index);
                // Switched off before it joins the garage, so making a model does not by itself
                // put it on show.
                template.SetActive(false);
                template.Transform.SetParent(garage.Transform, false);
                return template;
            }
            // One entry is added per car in the order of the library, so a position in
            // vehicleSetting is also a position in ContentLibrary.Cars.Cars. BuildGaragePanel
            // relies on this when it looks up the name of the car being shown, so sorting or
            // filtering here would break that pairing.
            menu.vehicleSetting.Add(new VehicleSetting { Template = Make, price = car.Price, Bought = car.StartsOwned });
        }
        // The car the garage opens on is made with the scene, under the loading bar.
        int shown = Engine.Storage.Preferences.IsOpen ? Engine.Storage.Preferences.Game.GetInt(PlayerData.PrefKeys.CurrentVehicle) : 0;
        // Reading vehicle is what makes the model, so the result is discarded. The stored number
        // is checked against the list first: a save that names a car beyond the end, or a negative
        // number, makes nothing here instead of throwing. With no open preferences the number is
        // 0, the first car.
        if (shown >= 0 && shown < menu.vehicleSetting.Count) _ = menu.vehicleSetting[shown].vehicle;
        yield return 0.3f;

        // Made before the panels because later children of the canvas are drawn over earlier ones;
        // moved further down, this tint would cover the panels.
        var levelBg = UiKit.Fill(root, "LevelBG", new Color(0.04f, 0.05f, 0.07f, 0.6f));
        menu.levelBG = levelBg.GameObject;
        menu.projectTilt = UiKit.Group(root, "ProjectTilt");

        BuildMainPanel(menu, language, mail, root);
        BuildGameSettingsPanel(menu, language, root);
        BuildGaragePanel(menu, language, root);
        BuildModePanel(menu, language, root);
        yield return 0.5f;
        BuildLevelPanel(menu, language, root);
        // Comes after the garage panel and takes the room's renderers gathered in the first stage.
        // The returned shop is kept because its EnoughMoney can be filled in only once that box
        // has been built.
        var shop = MenuShopBuilder.Build(menu, language, root, garage.Transform, turntable.Transform, roomRenderers);
        yield return 0.7f;
        BuildTopBar(menu, language, root);
        Ads.MenuAds.Build(menu, language, root);
        BuildEnoughMoney(menu, language, root);
        // BuildEnoughMoney has to run first, since it sets this field. The shop then uses the same
        // box as the garage and the maps instead of one of its own.
        shop.MenuGUI.EnoughMoney = menu.menuPanels.EnoughMoney;
        // The loading screen goes over the fade: the fade darkens the menu, then the loading screen shows.
        BuildFade(menu, root);
        BuildLoading(menu, language, root);

        // Right to left, the top bar reads from the right: coins and stars on the left, the name on the right.
        if (root.Find("TopBar") is { } topBar) language.RightToLeftPanels.Add(topBar);
        // Searches the finished canvas, so it has to follow every panel builder. The panels are
        // still switched off at this point, and without the true argument their controls would be
        // passed over.
        language.RightToLeftSlides.AddRange(canvas.GameObject.GetComponentsInChildren<SlideControl>(true));
        // Only sliders that fill from left to right are listed for flipping; one built with
        // another direction keeps it in either language.
        language.RightToLeftSliders.AddRange(canvas.GameObject.GetComponentsInChildren<Slider>(true).Where(s => s.Direction == SliderDirection.LeftToRight));
        // Called after all the right-to-left lists are filled. A panel registered later than this
        // would miss the first layout and keep its left-to-right places until the language is
        // shown again.
        language.Show(StartLanguage ?? LocalizedText.Stored());
        // Texts the menu writes itself (map names, times, the level title) follow the language too.
        LocalizedText.All(canvas.GameObject);
        yield return 1f;
    }

    /// <summary>
    /// Puts the name and rank against the left edge and the stars and coins against the right edge,
    /// so the middle can stretch. Captions are right-aligned and their values left-aligned, which
    /// makes each pair meet and read as one text. The captions pass mirror: false because Build
    /// registers the whole bar for mirroring.
    /// </summary>
    private static void BuildTopBar(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var bar = UiKit.Box(root, "TopBar", Top, new Vector2(0f, -20f), new Vector2(1840f, 84f), UiKit.PanelBackground, Top).Transform;
        menu.menuGUI.profileName = UiKit.Label(bar, "ProfileName", "", 30f, TextAnchor.MiddleLeft, true, new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(340f, 60f));
        // The rank reads as a rank ("RANK #12"), not as a stray number by the name; both stay hidden until a rank arrives.
        var rankCaption = UiKit.Label(bar, "ProfileRankCaption", "RANK #", 22f, TextAnchor.MiddleRight, true, new Vector2(0f, 0.5f), new Vector2(600f, 0f), new Vector2(100f, 60f), UiKit.Disabled);
        menu.menuGUI.profileRank = UiKit.Label(bar, "ProfileRank", "", 30f, TextAnchor.MiddleLeft, true, new Vector2(0f, 0.5f), new Vector2(704f, 0f), new Vector2(96f, 60f), UiKit.Selection);
        bar.GameObject.AddComponent<RankCaption>().Set(rankCaption, menu.menuGUI.profileRank);
        UiKit.Bilingual(bar, "StarsLabel", MenuText.Stars, 22f, language, TextAnchor.MiddleRight, true, new Vector2(1f, 0.5f), new Vector2(-656f, 0f), new Vector2(140f, 60f), UiKit.Disabled, mirror: false);
        menu.menuGUI.GameStar = UiKit.Label(bar, "GameStar", "0", 34f, TextAnchor.MiddleLeft, true, new Vector2(1f, 0.5f), new Vector2(-480f, 0f), new Vector2(160f, 60f), UiKit.Accent);
        UiKit.Bilingual(bar, "CoinsLabel", MenuText.Coins, 22f, language, TextAnchor.MiddleRight, true, new Vector2(1f, 0.5f), new Vector2(-356f, 0f), new Vector2(140f, 60f), UiKit.Disabled, mirror: false);
        menu.menuGUI.GameScore = UiKit.Label(bar, "GameScore", "0", 34f, TextAnchor.MiddleLeft, true, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(220f, 60f), UiKit.Accent);
    }

    /// <summary>
    /// Creates an empty panel that is already switched off, so it is filled out of sight and
    /// appears only when the menu turns it on. Code that searches a panel during building therefore
    /// has to include inactive objects.
    /// </summary>
    private static GameObject Panel(Transform root, string name)
    {
        var panel = UiKit.Group(root, name);
        panel.SetActive(false);
        return panel;
    }

    private static void BuildMainPanel(MainMenu menu, ChangeLanguage language, SendMail mail, Transform root)
    {
        var panel = Panel(root, "MainMenuPanel");
        menu.menuPanels.MainMenu = panel;
        var t = panel.Transform;
        UiKit.Bilingual(t, "Title", MenuText.GameTitle, 96f, language, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -130f), new Vector2(1400f, 130f), UiKit.Accent);
        // One row of cards under the turntable, so the car stays in view above them.
        var card = new Vector2(380f, 170f);
        // The narrow cards at the ends and the wide ones between them share a gap of 24. Shop is
        // centred at -738 and 240 wide, so it ends at -618; Play is centred at -404 and 380 wide,
        // so it starts at -594. Changing either width means working out the four outer positions
        // again.
        var side = new Vector2(240f, 170f);
        float y = -250f;
        var shop = UiKit.Button(t, "Shop", MenuText.Shop, language, Centre, new Vector2(-738f, y), side, menu.ShopButton, null, 30f);
        UiKit.Button(t, "Play", MenuText.Play, language, Centre, new Vector2(-404f, y), card, () => menu.CurrentPanel((int)Panels.SelectMode), UiKit.Accent, 48f);
        UiKit.Button(t, "Garage", MenuText.Garage, language, Centre, new Vector2(0f, y), card, () => menu.CurrentPanel((int)Panels.SelectVehicle), null, 40f);
        // Two calls are needed because the settings box is inside the hub panel: the first brings
        // up the panel, the second opens the box in it. The box's own Back button passes 0 to
        // close it again.
        UiKit.Button(t, "Settings", MenuText.Settings, language, Centre, new Vector2(404f, y), card, () =>
        {
            menu.CurrentPanel((int)Panels.GameSettings);
            menu.SettingActive(1);
        }, null, 40f);
        UiKit.Button(t, "Account", MenuText.Account, language, Centre, new Vector2(738f, y), side, menu.ShowAccount, null, 30f);
        LinkRow(t, language, mail, new Vector2(0f, 60f));
        UiKit.Button(t, "Exit", MenuText.Exit, language, new Vector2(1f, 0f), new Vector2(-60f, 70f), new Vector2(220f, 80f), menu.ClickExitButton, UiKit.Error, 28f);
        // Right to left the card row and the link row read from the right, and EXIT takes the far corner.
        language.RightToLeftPanels.Add(t);
    }

    /// <summary>
    /// Places four links around the point given as bottom. They are 260 wide and 280 apart, which
    /// leaves 20 between neighbours, at -420, -140, 140 and 420.
    /// </summary>
    private static void LinkRow(Transform parent, ChangeLanguage language, SendMail mail, Vector2 bottom)
    {
        var size = new Vector2(260f, 80f);
        UiKit.Button(parent, "RateUs", MenuText.RateUs, language, Bottom, bottom + new Vector2(-420f, 0f), size, mail.ClickRateButton, null, 24f);
        UiKit.Button(parent, "Feedback", MenuText.Feedback, language, Bottom, bottom + new Vector2(-140f, 0f), size, mail.EmailUs, null, 24f);
        UiKit.Button(parent, "Photos", MenuText.FollowPhotos, language, Bottom, bottom + new Vector2(140f, 0f), size, mail.ClickInstaButton, null, 24f);
        UiKit.Button(parent, "Videos", MenuText.SubscribeVideos, language, Bottom, bottom + new Vector2(420f, 0f), size, mail.ClickYoutubeButton, null, 24f);
        // Centred at 280, halfway between the links at 140 and 420, and 540 wide, exactly the span
        // of those two. The reward text therefore stands over Photos and Videos only, 8 above
        // their top edge.
        UiKit.Bilingual(parent, "LinkReward", MenuText.LinkReward, 20f, language, TextAnchor.MiddleCenter, true, Bottom, bottom + new Vector2(280f, 88f), new Vector2(540f, 36f), UiKit.Accent);
    }

    private static void BuildGameSettingsPanel(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var panel = Panel(root, "GameSettingsPanel");
        menu.menuPanels.GameSettings = panel;
        var t = panel.Transform;
        // The three cards are 220 high and 240 apart (180, -60, -300), leaving 20 between them.
        // The lowest ends at -410, and the flatter main menu button, centred at -470 and 90 high,
        // starts at -425.
        UiKit.Button(t, "Play", MenuText.Play, language, new Vector2(0f, 0.5f), new Vector2(260f, 180f), CardSize, () => menu.CurrentPanel((int)Panels.SelectMode), UiKit.Accent, 44f);
        UiKit.Button(t, "Garage", MenuText.Garage, language, new Vector2(0f, 0.5f), new Vector2(260f, -60f), CardSize, () => menu.CurrentPanel((int)Panels.SelectVehicle), null, 40f);
        UiKit.Button(t, "SettingsButton", MenuText.Settings, language, new Vector2(0f, 0.5f), new Vector2(260f, -300f), CardSize, () => menu.SettingActive(1), null, 40f);
        // Back from a race the hub opens first; this leads on to everything else (shop, account, links, exit).
        UiKit.Button(t, "MainMenuButton", MenuText.MainMenu, language, new Vector2(0f, 0.5f), new Vector2(260f, -470f), new Vector2(CardSize.X, 90f), () => menu.CurrentPanel((int)Panels.MainMenu), UiKit.PanelBorder, 30f);

        var settings = UiKit.Box(t, "Settings", new Vector2(1f, 0.5f), new Vector2(-80f, -30f), new Vector2(1180f, 860f), UiKit.PanelBackground, new Vector2(1f, 0.5f));
        menu.menuPanels.Settings = settings.GameObject;
        // Has to run before the loop over toggles at the end of this method, which finds only the
        // toggles that already exist.
        BuildSettings(menu, language, settings.Transform);
        // Right to left the hub's cards take the right side and the settings box the left; in the box the
        // labels go to the right of their controls and each toggle's caption to the toggle's left.
        language.RightToLeftPanels.Add(t);
        language.RightToLeftPanels.Add(settings.Transform);
        foreach (var toggle in settings.GameObject.GetComponentsInChildren<Toggle>(true)) language.RightToLeftPanels.Add(toggle.Transform);
    }

    /// <summary>
    /// Fills the settings box and hands each control to menuGUI, so the menu can reach it later.
    /// Changes travel the other way, through listeners that call back into the menu.
    /// </summary>
    private static void BuildSettings(MainMenu menu, ChangeLanguage language, Transform s)
    {
        var g = menu.menuGUI;
        var left = new Vector2(0f, 1f);
        // Rows of label and control under the heading; every control starts at one column.
        float Row(int i) => -120f - 72f * (i - 1);
        // Gives the top of a control that should sit in the middle of its row. Rows start at -120
        // and step down by 72, so a slider 28 high in row 1 is lowered by (56 - 28) / 2 = 14 and
        // goes to -134, while a toggle of 40 is lowered by 8.
        float Centred(int row, float height) => Row(row) - (RowHeight - height) / 2f;
        var labelBox = new Vector2(340f, RowHeight);
        // Built left to right; right to left the whole box is mirrored, so a label keeps to the outer edge.
        void Label(string name, MenuText key, int row) =>
            UiKit.Bilingual(s, name, key, 28f, language, TextAnchor.MiddleLeft, true, left, new Vector2(60f, Row(row)), labelBox, mirror: false);
        var sliderSize = new Vector2(640f, 28f);

        UiKit.Bilingual(s, "Heading", MenuText.Settings, 44f, language, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -30f), new Vector2(600f, 60f), UiKit.Accent);
        Label("SfxLabel", MenuText.SoundEffects, 1);
        // The effects, engine and music sliders share the range -80 to 0, with the largest value
        // on the right. They are only created and stored here; no listener is added to them in
        // this method, in contrast to the sensitivity slider.
        g.audioSlider = UiKit.Slider(s, "AudioSlider", left, new Vector2(ControlColumn, Centred(1, sliderSize.Y)), sliderSize, -80f, 0f);
        Label("EngineLabel", MenuText.EngineVolume, 2);
        g.engineSlider = UiKit.Slider(s, "EngineSlider", left, new Vector2(ControlColumn, Centred(2, sliderSize.Y)), sliderSize, -80f, 0f);
        Label("MusicLabel", MenuText.MusicVolume, 3);
        g.musicSlider = UiKit.Slider(s, "MusicSlider", left, new Vector2(ControlColumn, Centred(3, sliderSize.Y)), sliderSize, -80f, 0f);
        Label("SensitivityLabel", MenuText.Sensitivity, 4);
        g.sensitivity = UiKit.Slider(s, "Sensitivity", left, new Vector2(ControlColumn, Centred(4, sliderSize.Y)), sliderSize, 0.25f, 2f);
        // The new value is dropped because EditSensitivity takes no argument. The slider has
        // already been stored in menuGUI by the time this can fire.
        g.sensitivity.OnValueChanged.AddListener(_ => menu.EditSensitivity());

        Label("VibrationLabel", MenuText.Vibration, 5);
        g.vibrateToggle = UiKit.Toggle(s, "Vibrate", left, new Vector2(ControlColumn, Centred(5, 48f)), new Vector2(48f, 48f));
        var vibrate = g.vibrateToggle;
        vibrate.OnValueChanged.AddListener(_ => menu.DisableVibrateButton(vibrate));

        Label("ControlsLabel", MenuText.Controls, 6);
        // One group joins the three control modes, so choosing one clears the others.
        var controls = s.GameObject.AddComponent<ToggleGroup>();
        g.ButtonMode = ChoiceToggle(s, "ButtonMode", MenuText.ControlButtons, language, new Vector2(ControlColumn, Centred(6, ToggleSide)), controls);
        g.AccelMode = ChoiceToggle(s, "AccelMode", MenuText.ControlTilt, language, new Vector2(ControlColumn + 220f, Centred(6, ToggleSide)), controls);
        g.WheelMode = ChoiceToggle(s, "WheelMode", MenuText.ControlWheel, language, new Vector2(ControlColumn + 440f, Centred(6, ToggleSide)), controls);
        var (buttons, accel, wheel) = (g.ButtonMode, g.AccelMode, g.WheelMode);
        // A change of mode raises this event twice, once on the toggle that goes off and once on
        // the one that comes on. The handler passes the toggle itself, so the menu method can look
        // at its state.
        buttons.OnValueChanged.AddListener(_ => menu.ControlModeButtons(buttons));
        accel.OnValueChanged.AddListener(_ => menu.ControlModeAccel(accel));
        wheel.OnValueChanged.AddListener(_ => menu.ControlModeWheel(wheel));

        Label("GraphicsLabel", MenuText.Graphics, 7);
        // The quality toggles get a group on an object of their own, because the settings box
        // already carries the group of the control modes. Sharing that one would make a choice of
        // quality clear the control mode.
        var qualityGroup = new GameObject("QualityGroup");
        qualityGroup.Transform.SetParent(s, false);
        var quality = qualityGroup.AddComponent<ToggleGroup>();
        MenuText[] names = [MenuText.QualityLow, MenuText.QualityMedium, MenuText.QualityHigh, MenuText.QualityUltra];
        var toggles = new Toggle[names.Length];
        for (int q = 0; q < names.Length; q++)
        {
            // Qualities are numbered from 1, so Low is 1 and Ultra is 4. The copy is needed
            // because the listener runs after the loop, when q itself has reached 4 for every
            // toggle.
            int chosen = q + 1;
            toggles[q] = ChoiceToggle(s, "Quality" + chosen.ToString(CultureInfo.InvariantCulture), names[q], language, new Vector2(ControlColumn + 175f * q, Centred(7, ToggleSide)), quality, 115f);
            var toggle = toggles[q];
            toggle.OnValueChanged.AddListener(on =>
            {
                // Going from Low to High also reports Low switching off. Without this test that
                // event would ask for quality 1 as well, and the outcome would depend on which
                // event came last.
                if (on) menu.QualitySetting(chosen);
            });
        }
        (g.lowQ, g.MedQ, g.HighQ, g.UltraQ) = (toggles[0], toggles[1], toggles[2], toggles[3]);

        Label("LanguageLabel", MenuText.Language, 8);
        var lang = menu.GetComponent<ChangeLanguage>()!;
        var languageButton = new Vector2(200f, RowHeight);
        // Both language names are fixed strings instead of MenuText keys, so each stays readable
        // to its own speakers whatever language is showing. The Persian one is passed through
        // PersianText.ToDisplay here because it is given as ready text. Current takes 2 for
        // English and 1 for Persian.
        var english = UiKit.Button(s, "English", MenuStrings.EnglishName, left, new Vector2(ControlColumn, Row(8)), languageButton, () => lang.Current(2), UiKit.PanelBorder, 26f);
        var persian = UiKit.Button(s, "Persian", PersianText.ToDisplay(MenuStrings.PersianName), left, new Vector2(ControlColumn + 220f, Row(8)), languageButton, () => lang.Current(1), UiKit.PanelBorder, 28f);
        var marks = s.GameObject.AddComponent<LanguageChoice>();
        marks.english = english;
        marks.persian = persian;
        UiKit.Button(s, "EraseSave", MenuText.EraseSave, language, new Vector2(1f, 0f), new Vector2(-60f, 40f), new Vector2(300f, 70f), menu.EraseSave, UiKit.Error.WithAlpha(0.85f), 24f);
        UiKit.Button(s, "Close", MenuText.Back, language, new Vector2(0f, 0f), new Vector2(60f, 40f), new Vector2(240f, 70f), () => menu.SettingActive(0), UiKit.PanelBorder, 24f);
    }

    /// <summary>
    /// Adds a square toggle with its caption, placed from the parent's top left corner. The caption
    /// width has to fit the spacing the caller uses: control modes are 220 apart and need 40 + 150
    /// = 190, while the qualities are only 175 apart and so pass 115, for 155.
    /// </summary>
    private static Toggle ChoiceToggle(Transform parent, string name, MenuText key, ChangeLanguage language, Vector2 position, ToggleGroup group, float labelWidth = 150f)
    {
        var toggle = UiKit.Toggle(parent, name, new Vector2(0f, 1f), position, new Vector2(ToggleSide, ToggleSide), group);
        UiKit.ToggleLabel(toggle, key, 22f, language, labelWidth);
        return toggle;
    }

    private static void BuildGaragePanel(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var panel = Panel(root, "SelectVehiclePanel");
        menu.menuPanels.SelectVehicle = panel;
        var t = panel.Transform;
        var g = menu.menuGUI;
        UiKit.Button(t, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(140f, 200f), menu.PreviousVehicle, null, 64f);
        UiKit.Button(t, "Next", ">", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(140f, 200f), menu.NextVehicle, null, 64f);
        // Under the turntable: the car's figures on the left, its name, price and actions in the middle,
        // the rating bars on the right.
        var info = UiKit.Box(t, "CarInfo", Bottom, new Vector2(0f, 40f), new Vector2(1440f, 290f), UiKit.PanelBackground, Bottom).Transform;
        g.VehicleNumber = UiKit.Label(info, "VehicleNumber", "", 26f, TextAnchor.MiddleLeft, false, new Vector2(0f, 1f), new Vector2(50f, -24f), new Vector2(200f, 50f), UiKit.Disabled);
        var name = UiKit.Label(info, "VehicleName", "", 42f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -24f), new Vector2(560f, 60f));
        g.VehiclePrice = UiKit.Label(info, "VehiclePrice", "", 36f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -90f), new Vector2(500f, 56f), UiKit.Accent);
        g.buyNewVehicle = UiKit.Button(info, "Buy", MenuText.Buy, language, Bottom, new Vector2(-150f, 24f), new Vector2(270f, 76f), menu.BuyVehicle, UiKit.Success.WithAlpha(0.9f), 30f);
        g.customizeVehicle = UiKit.Button(info, "Customize", MenuText.Customize, language, Bottom, new Vector2(150f, 24f), new Vector2(270f, 76f), menu.OpenCustomize, null, 28f);
        // The lock sits beside the price, where the eye reads the car's state, never over the car.
        g.lockedCar = UiKit.Box(info, "LockedCar", Top, new Vector2(-175f, -92f), new Vector2(150f, 48f), UiKit.Error.WithAlpha(0.9f));
        g.lockedCar.CornerRadius = 10f;
        UiKit.Bilingual(g.lockedCar.Transform, "Label", MenuText.Locked, 24f, language);
        // The order of this table decides which value label ends up in which menuGUI field after
        // the loop. Moving an entry without changing that assignment would show a figure beside
        // the wrong caption. The ratings table below works the same way.
        var figures = new (MenuText Label, string Name)[] { (MenuText.FigurePower, "Power"), (MenuText.FigureTopSpeed, "TopSpeed"), (MenuText.FigureGrip, "Grip") };
        var values = new Kaldrix.Engine.UI.Text[figures.Length];
        for (int i = 0; i < figures.Length; i++)
        {
            float y = -80f - 62f * i;
            UiKit.Bilingual(info, "Figure" + figures[i].Name, figures[i].Label, 22f, language, TextAnchor.MiddleLeft, true, new Vector2(0f, 1f), new Vector2(50f, y), new Vector2(200f, 44f), UiKit.Disabled, mirror: false);
            values[i] = UiKit.Label(info, "Figure" + figures[i].Name + "Value", "", 34f, TextAnchor.MiddleLeft, true, new Vector2(0f, 1f), new Vector2(250f, y - 3f), new Vector2(210f, 50f));
            // A long unit ("km/h" in Persian) runs on past the box rather than onto a hidden second line.
            values[i].HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        (g.FigurePower, g.FigureTopSpeed, g.FigureGrip) = (values[0], values[1], values[2]);
        var ratings = new (MenuText Label, string Name)[] { (MenuText.RatingSpeed, "Speed"), (MenuText.RatingBraking, "Braking"), (MenuText.RatingNitro, "Nitro") };
        var bars = new Slider[ratings.Length];
        for (int i = 0; i < ratings.Length; i++)
        {
            float y = -80f - 62f * i;
            UiKit.Bilingual(info, "Rating" + ratings[i].Name, ratings[i].Label, 22f, language, TextAnchor.MiddleRight, true, new Vector2(1f, 1f), new Vector2(-330f, y), new Vector2(160f, 44f), UiKit.Disabled, mirror: false);
            // The bar is 18 high and lowered by 13, so its middle is 22 below y, the same as the
            // middle of the caption, which is 44 high.
            bars[i] = UiKit.Slider(info, "Rating" + ratings[i].Name + "Bar", new Vector2(1f, 1f), new Vector2(-50f, y - 13f), new Vector2(260f, 18f), 0f, 1f);
            // The slider serves only as a gauge from 0 to 1; left interactable, the player could
            // drag a car's rating.
            bars[i].Interactable = false;
        }
        (g.VehicleSpeed, g.VehicleBraking, g.VehicleNitro) = (bars[0], bars[1], bars[2]);
        // Right to left the figures take the right side and the rating bars the left, each caption on the
        // reading side of what it names.
        language.RightToLeftPanels.Add(info);
        // Top left, clear of the car and of the figures under it.
        UiKit.Button(t, "Back", MenuText.Back, language, new Vector2(0f, 1f), new Vector2(60f, -130f), new Vector2(240f, 80f), () => menu.CurrentPanel(FirstPanel), null, 26f);

        var cars = ContentLibrary.Cars.Cars;
        // The name label is a local and is not stored in menuGUI, so this event is what gives it
        // its text. The index is used directly on the car library, which holds because
        // vehicleSetting was filled in the same order.
        menu.VehicleShown += (_, index) => name.Value = cars[index].VehicleName;
    }

    /// <summary>The panel the player returns to: the title panel on a first visit, the game hub afterwards.</summary>
    private static int FirstPanel => MainMenu.manage?.openedOn ?? 0;

    private static void BuildModePanel(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var panel = Panel(root, "SelectModePanel");
        menu.menuPanels.SelectMode = panel;
        var t = panel.Transform;
        UiKit.Bilingual(t, "Heading", MenuText.SelectMode, 56f, language, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -170f), new Vector2(900f, 80f), UiKit.Accent);
        (MenuText Name, MenuText Hint)[] modes =
        [
            (MenuText.ModeDrift, MenuText.ModeDriftHint), (MenuText.ModeRace, MenuText.ModeRaceHint),
            (MenuText.ModeFreeStyle, MenuText.ModeFreeStyleHint), (MenuText.ModeOnline, MenuText.ModeOnlineHint),
        ];
        for (int i = 0; i < modes.Length; i++)
        {
            // The position in the table is the mode number given to SelectGameMode: 0 drift, 1
            // race, 2 free style, 3 online. Reordering the cards would change what they start. The
            // copy keeps each card's own number, since i has moved on by the time of a click.
            int mode = i;
            var card = UiKit.Button(t, "Mode" + i.ToString(CultureInfo.InvariantCulture), modes[i].Name, language, Centre,
                new Vector2(-630f + 420f * i, 0f), new Vector2(390f, 420f), () => menu.SelectGameMode(mode), null, 44f);
            // The row of modes reads from the right in a right-to-left language, as the level strip does.
            language.RightToLeftItems.Add(card.GetComponent<RectTransform>()!);
            // A track picture on top, the name under it and the hint at the bottom.
            var tracks = ContentLibrary.Tracks.Tracks;
            // With no tracks the cards go without a picture, and the remainder below is never
            // taken by zero. With eight tracks the four modes show tracks 0, 2, 4 and 6; the
            // remainder keeps the number inside a shorter list.
            if (tracks.Count > 0)
            {
                // Each mode shows a different map of its own, spread over the list.
                var track = tracks[i * 2 % tracks.Count];
                var picture = UiKit.Box(card.Transform, "Picture", Top, new Vector2(0f, -16f), new Vector2(358f, 200f), Color.White, Top);
                picture.Sprite = Sprite.Whole(TrackPicture.For(track, 358, 200));
                picture.RaycastTarget = false;
            }
            // The button has already made its own label, so it is found by its name prefix and
            // moved. Measured from the bottom of the 420 high card, the hint takes 16 to 116, the
            // name 120 to 190 and the picture 204 to 404, so none of them overlap.
            for (int c = 0; c < card.Transform.ChildCount; c++)
            {
                var child = card.Transform.GetChild(c).GameObject;
                if (child.Name.StartsWith("Label_", StringComparison.Ordinal))
                    child.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 120f), new Vector2(370f, 70f));
            }
            UiKit.Bilingual(card.Transform, "Hint", modes[i].Hint, 22f, language, TextAnchor.MiddleCenter, false, Bottom, new Vector2(0f, 16f), new Vector2(350f, 100f), UiKit.Disabled);
        }
        // FirstPanel is read at the moment of the click, not while building, so the button follows
        // the value MainMenu holds then.
        UiKit.Button(t, "Back", MenuText.Back, language, new Vector2(0f, 0f), new Vector2(160f, 80f), new Vector2(240f, 80f), () => menu.CurrentPanel(FirstPanel), null, 26f);
    }

    /// <summary>
    /// Builds the three alternatives that share this panel: the strip of maps, the free style
    /// variants and the network lobby. Each goes into a group of its own that is handed to the
    /// menu, so a whole alternative can be shown or hidden at once.
    /// </summary>
    private static void BuildLevelPanel(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var panel = Panel(root, "SelectLevelPanel");
        menu.menuPanels.SelectLevel = panel;
        var t = panel.Transform;
        menu.selectLevelTitle = UiKit.Label(t, "SelectLevelTitle", "DRIFT", 56f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -170f), new Vector2(900f, 80f), UiKit.Accent);

        var raceTracks = UiKit.Group(t, "RaceTracks");
        menu.RaceTracks = raceTracks;
        // The strip starts at the left edge and runs right; the viewport clips cards scrolled out of it.
        var viewport = UiKit.Box(raceTracks.Transform, "Viewport", new Vector2(0f, 0.5f), new Vector2(0f, 20f), new Vector2(LevelStrip.ViewWidth + 2f * LevelStrip.Margin, 480f), Color.Clear, new Vector2(0f, 0.5f));
        viewport.GameObject.AddComponent<RectMask>();
        var strip = new GameObject("Strip");
        strip.Transform.SetParent(viewport.Transform, false);
        // The strip is as wide as all its cards together and is pinned by its left edge, so a
        // longer track list only extends it to the right. It starts at the position LevelStrip
        // gives for the first card.
        var stripRect = strip.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), LevelStrip.PositionFor(0), new Vector2(LevelStrip.CardPitch * ContentLibrary.Tracks.Tracks.Count, 440f), new Vector2(0f, 0.5f));
        menu.menuGUI.groupRect = stripRect;
        var scroll = viewport.GameObject.AddComponent<ScrollStrip>();
        scroll.Content = stripRect;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Vertical = false;

        var tracks = ContentLibrary.Tracks.Tracks;
        // Cards are added in track order, so the number a card passes to currentLevel, the entry
        // in levelSetting and the track in the library are all the same index.
        for (int j = 0; j < tracks.Count; j++) menu.levelSetting.Add(LevelCard(menu, language, strip.Transform, tracks[j], j));
        // Right to left the strip hangs from the right edge: the first map on the right, the rest leftwards.
        language.RightToLeftPanels.Add(viewport.Transform);
        language.RightToLeftPanels.Add(strip.Transform);

        var slideLvl = SlideToStart(raceTracks.Transform, language, "SlideLevel");
        // The chosen map's fastest laps, beside the start slider; RACE on a row races that lap's ghost.
        UiKit.Button(raceTracks.Transform, "LapBoard", MenuText.LapBoard, language, new Vector2(1f, 0f), new Vector2(-200f, 80f), new Vector2(280f, 80f),
            menu.OpenLapBoard, UiKit.Selection, 26f);
        menu.variableJoystickLvl = slideLvl;

        var freeStyle = UiKit.Group(t, "FreeStyleTracks");
        menu.FreeStyleTracks = freeStyle;
        MenuText[] variants = [MenuText.VariantDay, MenuText.VariantNight, MenuText.VariantRain, MenuText.VariantSnow];
        for (int v = 0; v < variants.Length; v++)
        {
            // Kept per button for the click handler; the numbers follow the table above, from 0
            // for day to 3 for snow.
            int variant = v;
            var button = UiKit.Button(freeStyle.Transform, "Variant" + v.ToString(CultureInfo.InvariantCulture), variants[v], language, Centre,
                new Vector2(-630f + 420f * v, 40f), new Vector2(390f, 300f), () => menu.ChangeFreeMode(variant), null, 40f);
            language.RightToLeftItems.Add(button.GetComponent<RectTransform>()!);
        }
        menu.variableJoystickFS = SlideToStart(freeStyle.Transform, language, "SlideFreeStyle");

        var network = UiKit.Group(t, "NetworkMode");
        menu.networkMode = network;
        NetworkPanelsBuilder.Build(menu, network.Transform);
        // The lobby's choices read from the right too: the regions, and each pair of option cards.
        if (network.Transform.Find("Regions/Card") is { } regions) language.RightToLeftPanels.Add(regions);
        // These paths have to match the object names that NetworkPanelsBuilder gives, and that
        // builder has to have run. A path that is not found is skipped without an error, so a
        // renamed object would merely stop being mirrored.
        foreach (var option in new[] { "OnlineMenu/CreateRoom", "OnlineMenu/FindRooms", "OnlineMode/DriftRoom", "OnlineMode/RaceRoom" })
            if (network.Transform.Find(option)?.GameObject.GetComponent<RectTransform>() is { } card) language.RightToLeftItems.Add(card);

        menu.menuGUI.offlineRaceLevelUI = UiKit.Group(t, "OfflineRaceLevelUI");
        menu.menuGUI.onlineRaceLevelUI = UiKit.Group(t, "OnlineRaceLevelUI");
        var levelBack = UiKit.Button(t, "Back", MenuText.Back, language, new Vector2(0f, 0f), new Vector2(160f, 80f), new Vector2(240f, 80f), () => menu.CurrentPanel((int)Panels.SelectMode), null, 26f);
        menu.levelBackButton = levelBack.GameObject;
    }

    /// <summary>
    /// Builds one map card at its place in the strip and returns the parts the menu updates later:
    /// the button, shade, best time, stars and lock. The price button is not among them, so the
    /// card looks after that one itself.
    /// </summary>
    private static LevelSetting LevelCard(MainMenu menu, ChangeLanguage language, Transform strip, Content.Data.TrackInfo track, int j)
    {
        float w = LevelStrip.CardWidth;
        var card = UiKit.Box(strip, "Level" + j.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f),
            new Vector2(LevelStrip.CardPitch * j, 0f), new Vector2(w, 420f), UiKit.PanelBackground);
        card.CornerRadius = UiKit.CardCornerRadius;
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        card.GameObject.AddComponent<HoverLift>();
        int index = j;
        button.OnClick.AddListener(() => menu.currentLevel(index));
        var c = card.Transform;
        // The shade of a card that is not selected lies under its texts, so every card's time and stars stay readable.
        var selected = UiKit.Fill(c, "Selected", MainMenu.NotSelectedShade);
        // The shade covers the whole card, so it must not catch the pointer meant for the button
        // beneath it.
        selected.RaycastTarget = false;
        var image = UiKit.Box(c, "Picture", Top, new Vector2(0f, -10f), new Vector2(w - 20f, 140f), Color.White, Top);
        // The picture is requested at the size of the box it fills, so both have to change
        // together to avoid stretching.
        image.Sprite = Sprite.Whole(TrackPicture.For(track, (int)(w - 20f), 140));
        image.RaycastTarget = false;
        UiKit.Label(c, "Name", track.DisplayName, 26f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -160f), new Vector2(w - 8f, 64f)).HorizontalOverflow = HorizontalWrapMode.Wrap;
        var best = UiKit.Label(c, "BestTime", "", 24f, TextAnchor.MiddleCenter, false, Top, new Vector2(0f, -232f), new Vector2(w - 8f, 36f));
        float starsWidth = w - 36f;
        var starsBack = UiKit.Box(c, "Stars", Top, new Vector2(0f, -280f), new Vector2(starsWidth, starsWidth / 5f), UiKit.PanelBorder, Top);
        starsBack.Sprite = Hud.HudSprites.StarRow;
        starsBack.RaycastTarget = false;
        // The same star row is laid over the grey one in the accent colour and revealed from one
        // side by FillAmount. At 0 only the grey row shows; 0.6 would colour three fifths of its
        // width.
        var stars = UiKit.Box(starsBack.Transform, "StarsFill", new Vector2(0.5f), Vector2.Zero, new Vector2(starsWidth, starsWidth / 5f), UiKit.Accent);
        stars.Sprite = Hud.HudSprites.StarRow;
        stars.Type = ImageType.Filled;
        stars.FillMethod = FillMethod.Horizontal;
        stars.FillAmount = 0f;
        stars.RaycastTarget = false;

        // A locked map keeps its picture and name; a badge over the picture says it is locked.
        var lockImage = UiKit.Box(c, "Lock", Top, new Vector2(0f, -54f), new Vector2(w - 60f, 52f), UiKit.Error.WithAlpha(0.92f), Top);
        lockImage.CornerRadius = 8f;
        lockImage.RaycastTarget = false;
        UiKit.Bilingual(lockImage.Transform, "Label", MenuText.Locked, 24f, language);

        // BuyMap takes no argument and acts on the map chosen beforehand, so the selection has to
        // come first. Otherwise the purchase would go to whichever map was selected last.
        var buy = UiKit.Button(c, "BuyMap", "", Bottom, new Vector2(0f, 16f), new Vector2(w - 36f, 60f), () =>
        {
            menu.CurrentBuyMapSelect(index);
            menu.BuyMap();
        }, UiKit.Success.WithAlpha(0.9f), 22f);
        buy.GetComponentInChildren<Engine.UI.Text>()!.Value = track.Price.ToString(CultureInfo.InvariantCulture);

        var setting = new LevelSetting { locked = track.Locked, price = track.Price, panel = button, selected = selected, bestTime = best, lockImage = lockImage, StarsFill = stars };
        // A locked map cannot be selected by its card, and shows the badge and the price button
        // instead. All three start from the track's own Locked value.
        button.Interactable = !track.Locked;
        lockImage.GameObject.SetActive(track.Locked);
        buy.GameObject.SetActive(track.Locked);
        // Every card hears about every unlock, so each compares the number with its own and hides
        // only its own price button.
        menu.LevelUnlocked += i =>
        {
            if (i == index) buy.GameObject.SetActive(false);
        };
        return setting;
    }

    /// <summary>
    /// Makes the slider that starts a race, used by both the map strip and the free style page. The
    /// control sits on the track and moves the handle as a child of it.
    /// </summary>
    private static SlideControl SlideToStart(Transform parent, ChangeLanguage language, string name)
    {
        var track = UiKit.Box(parent, name, Bottom, new Vector2(0f, 70f), new Vector2(760f, 96f), UiKit.PanelBackground, Bottom);
        UiKit.Bilingual(track.Transform, "Label", MenuText.SlideToStart, 26f, language, TextAnchor.MiddleCenter, true, color: UiKit.Disabled);
        var handle = UiKit.Box(track.Transform, "Handle", new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 84f), UiKit.Accent);
        // The handle lets the pointer through, so a drag that begins on it still lands on the
        // track, where the control is.
        handle.RaycastTarget = false;
        var control = track.GameObject.AddComponent<SlideControl>();
        control.TargetGraphic = track;
        control.Handle = handle.GetComponent<RectTransform>();
        control.Axis = SlideAxis.Horizontal;
        // The handle rests at the left end and has to be pushed all the way to the right.
        control.Centered = false;
        // Called last because the resting place depends on the handle, the axis and Centered, all
        // set just above.
        control.ResetToRest();
        return control;
    }

    private static void BuildEnoughMoney(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var shade = UiKit.Fill(root, "EnoughMoney", new Color(0f, 0f, 0f, 0.6f));
        menu.menuPanels.EnoughMoney = shade.GameObject;
        var box = UiKit.Box(shade.Transform, "Box", Centre, Vector2.Zero, new Vector2(820f, 380f), UiKit.PanelBackground).Transform;
        UiKit.Bilingual(box, "Title", MenuText.NotEnoughCoins, 44f, language, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -70f), new Vector2(760f, 70f), UiKit.Error);
        UiKit.Bilingual(box, "Body", MenuText.NotEnoughCoinsBody, 26f, language, TextAnchor.MiddleCenter, false, Centre, new Vector2(0f, 0f), new Vector2(760f, 80f));
        UiKit.Button(box, "Ok", MenuText.Ok, language, Bottom, new Vector2(0f, 40f), new Vector2(240f, 80f), menu.CloseEnoughMoney, UiKit.Accent, 30f);
        // Switched off only after its contents are in place; from then on it waits for the menu or
        // the shop to show it.
        shade.GameObject.SetActive(false);
    }

    private static void BuildLoading(MainMenu menu, ChangeLanguage language, Transform root)
    {
        var (loading, bar) = LoadingScreen.Build(root, language, ContentLibrary.Tracks.Tracks);
        menu.menuGUI.loading = loading;
        menu.menuGUI.loadingBar = bar;
    }

    private static void BuildFade(MainMenu menu, Transform root) => menu.FadeBackGround = Fade.Build(root);

    /// <summary>
    /// Computes the purchase sound instead of loading it: 22050 / 6 = 3675 mono samples, about a
    /// sixth of a second. The first 0.06 seconds, 1323 samples, use the lower tone and the rest the
    /// higher one. The exponential lets the level fall from 0.25 to roughly a tenth of that at the
    /// end, so the clip does not stop at full volume.
    /// </summary>
    private static AudioClip CoinClip()
    {
        const int rate = 22050;
        var samples = new float[rate / 6];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float f = t < 0.06f ? 1318.5f : 1975.5f;
            samples[i] = 0.25f * MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 14f);
        }
        return AudioClip.Create("coin", samples, 1, rate);
    }
}
