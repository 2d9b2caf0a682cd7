/*
 * Creates the widgets of the online lobby in code and hands them to the menu. Build first fills
 * the track and car picture lists on menu.networkUI, then runs one builder per screen, all under
 * the same network transform. Builders store the widgets that change later in fields of menu,
 * menu.networkUI or its Panels, and wire the buttons to MainMenu methods. Everything but the
 * region chooser starts inactive, so a screen appears when other code activates it, mostly through
 * MainMenu.NetworkCurrentPanel. The small helpers below the builders share one set of anchors and
 * sizes, and CarPicture paints the car images pixel by pixel.
 */
using System.Globalization;
using System.Numerics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Multiplayer;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Builds the online lobby's panels inside the level panel's online group.</summary>
public static class NetworkPanelsBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, with x running from 0 at the left to 1 at the right and
    /// y from 0 at the bottom to 1 at the top. Offsets from Top or TopLeft therefore need a
    /// negative y to move down into the parent, and offsets from Bottom a positive one.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Player slots of the Ready panel: rooms hold at most four.</summary>
    public const int Slots = 4;

    /// <summary>Height of one room-list row and the gap to the next.</summary>
    public const float RowPitch = 76f;

    /// <summary>
    /// The position in this array is the region number given to MainMenu.ConnectNetwork, so
    /// reordering the names changes where a button connects.
    /// </summary>
    private static readonly string[] RegionNames = ["ASIA", "EUROPE", "RUSSIA", "USA"];

    /// <summary>
    /// Needs menu.networkUI with its Panels and lists in place, and ContentLibrary ready to read.
    /// Run it once per menu: a second run would append the sprites and player slots again and build
    /// a second set of panels.
    /// </summary>
    public static void Build(MainMenu menu, Transform network)
    {
        var ui = menu.networkUI;
        // Sprites are added in catalogue order, so an index into LevelSprites is also an index
        // into ContentLibrary.Tracks.Tracks. The 384 by 216 size is 16:9, close to the 520 by 292
        // and 480 by 270 boxes that show a track on the settings and ready cards.
        foreach (var track in ContentLibrary.Tracks.Tracks)
        {
            var a = track.Atmosphere;
            ui.LevelSprites.Add(Sprite.Whole(MenuPictures.Landscape(track.Id + "_room", a.SkyTop, a.SkyHorizon, a.Ground, track.Seed, 384, 216)));
        }
        // As with the tracks, the index of a picture in ui.Cars equals the index of its car in
        // ContentLibrary.Cars.Cars.
        foreach (var car in ContentLibrary.Cars.Cars) ui.Cars.Add(Sprite.Whole(CarPicture(car)));

        BuildRegions(menu, network);
        BuildMenu(menu, network);
        BuildMode(menu, network);
        BuildTrackNext(menu, network);
        BuildSettings(menu, network);
        BuildReady(menu, network);
        BuildJoin(menu, network);
        BuildPassword(menu, network);
        BuildLoading(menu, network);
        BuildLog(menu, network);
    }

    /// <summary>
    /// Switches the group off before it has children, so the builder fills a hidden panel and
    /// nothing flashes up while the lobby is being built.
    /// </summary>
    private static GameObject Panel(Transform parent, string name)
    {
        var panel = UiKit.Group(parent, name);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The position is the offset of the card's middle from the middle of its parent. Callers place
    /// their content against the edges of the returned card, so moving or resizing it carries the
    /// content along.
    /// </summary>
    private static Image Card(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var card = UiKit.Box(parent, name, Centre, position, size, UiKit.PanelBackground);
        card.CornerRadius = UiKit.CardCornerRadius;
        return card;
    }

    /// <summary>A small grey caption whose top-left corner is at <paramref name="topLeft"/>.</summary>
    private static UiText Caption(Transform parent, string name, string text, Vector2 topLeft, float width)
    {
        var label = UiKit.Label(parent, name, text, 22f, TextAnchor.MiddleLeft, true, TopLeft, topLeft, new Vector2(width, 34f), UiKit.Disabled);
        // Label has already placed the text, but this second placement also sets the pivot to the
        // top-left corner, which is what makes topLeft mean the corner. The same pairing of Label
        // and Place recurs in the builders below.
        label.GetComponent<RectTransform>()!.Place(TopLeft, topLeft, new Vector2(width, 34f), TopLeft);
        return label;
    }

    /// <summary>
    /// Uses UiKit.Group directly, not Panel, so this screen is left active, and it is kept in
    /// menu.networkRegions instead of in Panels.
    /// </summary>
    private static void BuildRegions(MainMenu menu, Transform network)
    {
        var panel = UiKit.Group(network, "Regions");
        menu.networkRegions = panel;
        var t = Card(panel.Transform, "Card", new Vector2(0f, -20f), new Vector2(1320f, 480f)).Transform;
        UiKit.Label(t, "Heading", "CHOOSE A REGION", 38f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -60f), new Vector2(900f, 60f));
        UiKit.Label(t, "Hint", "You meet the players who picked the same region.", 24f, TextAnchor.MiddleCenter, false, Top,
            new Vector2(0f, -110f), new Vector2(1000f, 40f), UiKit.Disabled);
        for (int i = 0; i < RegionNames.Length; i++)
        {
            // The click handler needs its own copy of the index. All handlers would otherwise
            // share the loop variable and pass its final value, 4, whichever button was pressed.
            int region = i;
            // Four buttons land at x = -450, -150, 150 and 450, which centres the row and leaves
            // gaps of 30 between widths of 270. The start value is fixed, so a fifth name would
            // sit at 750, outside the card's half width of 660.
            UiKit.Button(t, "Region" + i.ToString(CultureInfo.InvariantCulture), RegionNames[i], Centre,
                new Vector2(-450f + 300f * i, -50f), new Vector2(270f, 200f), () => menu.ConnectNetwork(region), UiKit.PanelBorder, 38f);
        }
    }

    /// <summary>
    /// Both choices go through Choose with a mode number, 2 to create a room and 1 to find one;
    /// leaving calls the menu directly.
    /// </summary>
    private static void BuildMenu(MainMenu menu, Transform network)
    {
        var panel = Panel(network, "OnlineMenu");
        menu.networkUI.Panels.Menu = panel;
        var t = panel.Transform;
        BigChoice(t, "CreateRoom", "CREATE ROOM", "Host a drift or race room for 2 to 4 players.", new Vector2(-260f, 0f), () => Choose(menu, 2));
        BigChoice(t, "FindRooms", "FIND ROOMS", "Join a room someone else is hosting.", new Vector2(260f, 0f), () => Choose(menu, 1));
        UiKit.Button(t, "Disconnect", "LEAVE ONLINE", new Vector2(1f, 0f), new Vector2(-200f, 80f), new Vector2(300f, 80f), menu.GetOutServer, UiKit.Error.WithAlpha(0.85f), 26f);
    }

    /// <summary>
    /// The numbers share one range across two screens: 0 is drift, 1 is find rooms, 2 is create
    /// room and 3 is race. A new choice needs a number that MainMenu.SelectNetworkMode understands.
    /// </summary>
    private static void Choose(MainMenu menu, int mode)
    {
        // The selection has to come first, because ClickNetworkMode receives no argument and
        // cannot be told the mode in the call.
        menu.SelectNetworkMode(mode);
        menu.ClickNetworkMode();
    }

    /// <summary>
    /// The button's own label stays empty, since the title and hint are two separate labels placed
    /// above and below its middle. At a width of 480, the pairs at x = -260 and 260 keep a gap of
    /// 40.
    /// </summary>
    private static void BigChoice(Transform parent, string name, string title, string hint, Vector2 position, Action onClick)
    {
        var button = UiKit.Button(parent, name, "", Centre, position, new Vector2(480f, 300f), onClick, null, 44f);
        var b = button.Transform;
        UiKit.Label(b, "Title", title, 44f, TextAnchor.MiddleCenter, true, Centre, new Vector2(0f, 40f), new Vector2(440f, 70f), UiKit.Accent);
        UiKit.Label(b, "Hint", hint, 22f, TextAnchor.MiddleCenter, false, Centre, new Vector2(0f, -50f), new Vector2(420f, 80f), UiKit.Disabled);
    }

    private static void BuildMode(MainMenu menu, Transform network)
    {
        var panel = Panel(network, "OnlineMode");
        menu.networkUI.Panels.Mode = panel;
        var t = panel.Transform;
        BigChoice(t, "DriftRoom", "DRIFT ROOM", "Points for every slide; the most points wins.", new Vector2(-260f, 0f), () => Choose(menu, 0));
        BigChoice(t, "RaceRoom", "RACE ROOM", "Laps wheel to wheel; first over the line wins.", new Vector2(260f, 0f), () => Choose(menu, 3));
        BackButton(t, () => menu.NetworkCurrentPanel(NetworkPanels.Menu));
    }

    /// <summary>
    /// Anchored to the parent's bottom-left corner, so callers pass the whole panel and not the
    /// card inside it; that keeps the button in the same place from screen to screen.
    /// </summary>
    private static void BackButton(Transform parent, Action onClick) =>
        UiKit.Button(parent, "Back", "BACK", new Vector2(0f, 0f), new Vector2(160f, 80f), new Vector2(240f, 80f), onClick, null, 26f);

    /// <summary>
    /// Holds two navigation buttons and no track list of its own. It is stored in
    /// menu.networkTrackNext, apart from Panels, so it has to be switched on and off separately.
    /// </summary>
    private static void BuildTrackNext(MainMenu menu, Transform network)
    {
        var group = UiKit.Group(network, "TrackNext");
        group.SetActive(false);
        menu.networkTrackNext = group;
        UiKit.Button(group.Transform, "Next", "NEXT", Bottom, new Vector2(0f, 80f), new Vector2(360f, 90f),
            () => menu.NetworkCurrentPanel(NetworkPanels.Settings), UiKit.Accent, 34f);
        BackButton(group.Transform, () => menu.NetworkCurrentPanel(NetworkPanels.GameMode));
    }

    private static void BuildSettings(MainMenu menu, Transform network)
    {
        var ui = menu.networkUI;
        var panel = Panel(network, "OnlineSettings");
        ui.Panels.Settings = panel;
        var card = Card(panel.Transform, "Card", new Vector2(0f, -30f), new Vector2(1300f, 600f)).Transform;

        // The picture ends at -60 - 292 = -352, and the track label starts at -372, 20 below it.
        // Both are left without content here and are filled through the ui fields.
        ui.levelUISettings = UiKit.Box(card, "Track", TopLeft, new Vector2(50f, -60f), new Vector2(520f, 292f), Color.White, TopLeft);
        ui.levelUISettings.CornerRadius = 8f;
        ui.levelTextUISettings = UiKit.Label(card, "TrackLabel", "", 32f, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(50f, -372f), new Vector2(520f, 56f));
        ui.levelTextUISettings.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(50f, -372f), new Vector2(520f, 56f), TopLeft);

        // The right-hand column runs from 640 to 1240 on a card 1300 wide, clear of the track
        // picture, which ends at 570.
        const float column = 640f, width = 600f;
        Caption(card, "NameCaption", "ROOM NAME", new Vector2(column, -56f), width);
        ui.roomNameInput = Field(card, "RoomName", "My room", new Vector2(column, -94f), width, 24);

        Caption(card, "PlayersCaption", "PLAYERS", new Vector2(column, -186f), width);
        // Option n means n + 2 players, so the last entry, index 2, is a room of four. Keep the
        // list in step with Slots, which sets how many rows the ready panel has.
        ui.maxPlayersDrop = Drop(card, "MaxPlayers", ["2 PLAYERS", "3 PLAYERS", "4 PLAYERS"], new Vector2(column, -224f), width);
        // Preselects "4 PLAYERS" without raising the change event, so no listener runs while the
        // panel is still being built.
        ui.maxPlayersDrop.SetValueWithoutNotify(2);

        ui.privateT = UiKit.Toggle(card, "Private", TopLeft, new Vector2(column, -326f), new Vector2(44f, 44f));
        ui.privateT.IsOn = false;
        var privateLabel = UiKit.Label(card, "PrivateLabel", "PRIVATE ROOM", 26f, TextAnchor.MiddleLeft, true, TopLeft, Vector2.Zero, new Vector2(340f, 44f));
        privateLabel.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(column + 64f, -326f), new Vector2(340f, 44f), TopLeft);
        // The password field sits in its own group so it can be shown or hidden as a whole. It
        // starts hidden to match the private toggle, which starts off. Its field uses the card's
        // coordinates, which relies on the group covering the card.
        var password = UiKit.Group(card, "PasswordUI");
        ui.passowrdUI = password;
        ui.roomPassword = Field(password.Transform, "Password", "Password", new Vector2(column, -386f), width, 16);
        password.SetActive(false);

        UiKit.Button(card, "Create", "CREATE ROOM", new Vector2(1f, 0f), new Vector2(-220f, 70f), new Vector2(380f, 86f), menu.CreateGame, UiKit.Accent, 32f);
        // driftModeT is read when the button is clicked, not when the panel is built, so Back
        // returns to the track list of the mode chosen at that moment.
        BackButton(panel.Transform, () => menu.NetworkCurrentPanel(menu.networkUI.driftModeT ? NetworkPanels.LevelsDrift : NetworkPanels.LevelsRace));
    }

    /// <summary>A text field whose top-left corner is at <paramref name="topLeft"/>.</summary>
    private static InputField Field(Transform parent, string name, string placeholder, Vector2 topLeft, float width, int limit)
    {
        // The box is the background, the click target and the owner of the InputField at once, so
        // the GameObject of the returned field is the whole control.
        var back = UiKit.Box(parent, name, TopLeft, topLeft, new Vector2(width, 64f), UiKit.PanelBorder, TopLeft);
        back.CornerRadius = 8f;
        var field = back.GameObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        var text = UiKit.Label(back.Transform, "Text", "", 28f, TextAnchor.MiddleLeft, false, Left, new Vector2(20f, 0f), new Vector2(width - 40f, 60f));
        text.GetComponent<RectTransform>()!.Place(Left, new Vector2(20f, 0f), new Vector2(width - 40f, 60f), Left);
        // Players type this text, so markup must stay off; otherwise typed tags would be
        // interpreted instead of shown as characters.
        text.RichText = false;
        field.TextComponent = text;
        // The placeholder has the same rectangle and size as the text, inset by 20 on both sides,
        // so the words do not jump when typing replaces the hint.
        var hint = UiKit.Label(back.Transform, "Placeholder", placeholder, 28f, TextAnchor.MiddleLeft, false, Left, new Vector2(20f, 0f), new Vector2(width - 40f, 60f), UiKit.Disabled);
        hint.GetComponent<RectTransform>()!.Place(Left, new Vector2(20f, 0f), new Vector2(width - 40f, 60f), Left);
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        return field;
    }

    private static Dropdown Drop(Transform parent, string name, string[] options, Vector2 topLeft, float width)
    {
        var back = UiKit.Box(parent, name, TopLeft, topLeft, new Vector2(width, 64f), UiKit.PanelBorder, TopLeft);
        back.CornerRadius = 8f;
        var drop = back.GameObject.AddComponent<Dropdown>();
        drop.TargetGraphic = back;
        // The caption starts at 20 and is width - 100 wide, which leaves 80 free at the right edge
        // for the arrow.
        var caption = UiKit.Label(back.Transform, "Caption", "", 28f, TextAnchor.MiddleLeft, true, Left, new Vector2(20f, 0f), new Vector2(width - 100f, 60f));
        caption.GetComponent<RectTransform>()!.Place(Left, new Vector2(20f, 0f), new Vector2(width - 100f, 60f), Left);
        drop.CaptionText = caption;
        UiKit.Label(back.Transform, "Arrow", "▼", 24f, TextAnchor.MiddleCenter, false, Right, new Vector2(-40f, 0f), new Vector2(44f, 60f), UiKit.Selection);
        drop.AddOptions(options);
        return drop;
    }

    /// <summary>
    /// Fills playerCar, playerStatus and playerSlotRows in the same loop, so index i in all three
    /// lists means the same player slot. Adding to one list elsewhere would break that match.
    /// </summary>
    private static void BuildReady(MainMenu menu, Transform network)
    {
        var ui = menu.networkUI;
        var panel = Panel(network, "OnlineReady");
        ui.Panels.Ready = panel;
        var card = Card(panel.Transform, "Card", new Vector2(0f, -10f), new Vector2(1400f, 640f)).Transform;

        ui.roomName = UiKit.Label(card, "RoomName", "", 34f, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(50f, -46f), new Vector2(800f, 56f));
        // The pivot is the middle of the left edge here, so -46 is the vertical centre of the room
        // name, the same height that the role badge is given.
        ui.roomName.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(50f, -46f), new Vector2(800f, 56f), new Vector2(0f, 0.5f));
        ui.TiltMasterClient = UiKit.Label(card, "Role", "", 26f, TextAnchor.MiddleCenter, true, new Vector2(1f, 1f), new Vector2(-150f, -46f), new Vector2(200f, 50f), UiKit.DarkText);
        var roleBack = UiKit.Box(card, "RoleBack", new Vector2(1f, 1f), new Vector2(-150f, -46f), new Vector2(200f, 50f), UiKit.Accent);
        roleBack.CornerRadius = 25f;
        roleBack.RaycastTarget = false;
        // The badge box is made after the label, so the label is moved into it here and then
        // stretched to fill it. The position given when the label was created no longer matters
        // after that.
        ui.TiltMasterClient.Transform.SetParent(roleBack.Transform, false);
        ui.TiltMasterClient.GetComponent<RectTransform>()!.Stretch();

        ui.levelUIReady = UiKit.Box(card, "Track", TopLeft, new Vector2(50f, -100f), new Vector2(480f, 270f), Color.White, TopLeft);
        ui.levelUIReady.CornerRadius = 8f;
        // With a middle pivot and a height of 50, this label covers -370 to -420, directly under
        // the picture that ends at -100 - 270 = -370. The player count follows without a gap, from
        // -420 to -470.
        ui.levelTextUIReady = UiKit.Label(card, "TrackLabel", "", 30f, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(50f, -395f), new Vector2(480f, 50f));
        ui.levelTextUIReady.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(50f, -395f), new Vector2(480f, 50f), new Vector2(0f, 0.5f));
        ui.playersNum = UiKit.Label(card, "PlayersNum", "", 28f, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(50f, -445f), new Vector2(480f, 50f));
        ui.playersNum.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(50f, -445f), new Vector2(480f, 50f), new Vector2(0f, 0.5f));

        const float column = 590f, rowWidth = 760f, rowHeight = 84f;
        for (int i = 0; i < Slots; i++)
        {
            // Rows are 96 apart, so their tops lie at -100, -196, -292 and -388, and the last one
            // ends at -472. The slider's top edge is at -504 on this 640 high card, so a fifth
            // slot would run into it.
            float y = -100f - i * (rowHeight + 12f);
            var row = UiKit.Box(card, "Slot" + i.ToString(CultureInfo.InvariantCulture), TopLeft, new Vector2(column, y), new Vector2(rowWidth, rowHeight), UiKit.PanelBorder.WithAlpha(0.6f), TopLeft);
            row.CornerRadius = 8f;
            row.RaycastTarget = false;
            // The size equals the 168 by 72 texture that CarPicture paints, so the car is shown
            // unscaled; change both together.
            var picture = UiKit.Box(row.Transform, "Car", Right, new Vector2(-100f, 0f), new Vector2(168f, 72f), Color.White);
            picture.RaycastTarget = false;
            // Disabled until a car is assigned, so an empty slot does not show a plain white box.
            picture.Enabled = false;
            ui.playerCar.Add(picture);
            var status = UiKit.Label(row.Transform, "Status", LobbyText.EmptySlot(i), 30f, TextAnchor.MiddleLeft, true, Left, new Vector2(24f, 0f), new Vector2(rowWidth - 220f, rowHeight));
            status.GetComponent<RectTransform>()!.Place(Left, new Vector2(24f, 0f), new Vector2(rowWidth - 220f, rowHeight), Left);
            ui.playerStatus.Add(status);
            ui.playerSlotRows.Add(row.GameObject);
        }

        // The waiting text and the start slider occupy the same area at the bottom of the card.
        // The slider starts inactive, so whoever activates it should hide this text as well.
        var wait = UiKit.Label(card, "WaitForPlayers", "WAITING FOR PLAYERS...", 28f, TextAnchor.MiddleCenter, true, Bottom, new Vector2(190f, 74f), new Vector2(760f, 60f), UiKit.Disabled);
        ui.WaitForPlayers = wait.GameObject;
        ui.StartGameButton = SlideToStart(card, new Vector2(190f, 40f));
        ui.StartGameButton.GameObject.SetActive(false);
        UiKit.Button(panel.Transform, "Leave", "LEAVE ROOM", new Vector2(0f, 0f), new Vector2(200f, 80f), new Vector2(320f, 80f), menu.LeaveRoom, UiKit.Error.WithAlpha(0.85f), 26f);
    }

    /// <summary>
    /// Pointer input belongs to the track, which carries the SlideControl, so the handle ignores
    /// raycasts and cannot block a drag. ResetToRest comes last because the handle, axis and
    /// centring must be set before the handle can be put in its rest position.
    /// </summary>
    private static SlideControl SlideToStart(Transform parent, Vector2 position)
    {
        var track = UiKit.Box(parent, "StartGame", Bottom, position, new Vector2(760f, 96f), UiKit.PanelBorder, Bottom);
        track.CornerRadius = 48f;
        UiKit.Label(track.Transform, "Label", "SLIDE TO START THE RACE  >>", 26f, TextAnchor.MiddleCenter, true, color: UiKit.PrimaryText);
        var handle = UiKit.Box(track.Transform, "Handle", Centre, Vector2.Zero, new Vector2(120f, 84f), UiKit.Accent);
        handle.CornerRadius = 42f;
        handle.RaycastTarget = false;
        var control = track.GameObject.AddComponent<SlideControl>();
        control.TargetGraphic = track;
        control.Handle = handle.GetComponent<RectTransform>();
        control.Axis = SlideAxis.Horizontal;
        control.Centered = false;
        control.ResetToRest();
        return control;
    }

    /// <summary>
    /// Shared by the table head and the room rows so the two stay aligned. X counts from the left
    /// edge of a row, and RowTemplate looks columns up by index, so new or reordered entries need
    /// matching Cell calls.
    /// </summary>
    private static readonly (string Title, float X, float Width, TextAnchor Align)[] Columns =
    [
        ("ROOM", 30f, 420f, TextAnchor.MiddleLeft), ("TRACK", 470f, 200f, TextAnchor.MiddleLeft),
        ("MODE", 690f, 170f, TextAnchor.MiddleLeft), ("PLAYERS", 870f, 160f, TextAnchor.MiddleCenter),
        ("PING", 1040f, 120f, TextAnchor.MiddleCenter),
    ];

    private static void BuildJoin(MainMenu menu, Transform network)
    {
        var ui = menu.networkUI;
        var panel = Panel(network, "OnlineJoin");
        ui.Panels.Join = panel;
        var card = Card(panel.Transform, "Card", new Vector2(0f, -20f), new Vector2(1500f, 620f)).Transform;
        foreach (var (title, x, width, align) in Columns)
        {
            var head = UiKit.Label(card, "Head" + title, title, 22f, align, true, TopLeft, Vector2.Zero, new Vector2(width, 40f), UiKit.Disabled);
            // The list begins 30 inside the card, so the head adds 30 to match the rows: ROOM
            // stands at 60 on the card, as does a row cell at 30 within its row.
            head.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(30f + x, -30f), new Vector2(width, 40f), TopLeft);
        }
        var list = UiKit.Group(card, "InfoList");
        // The area is 500 high. At a RowPitch of 76 six rows fit, the sixth ending at 446, while a
        // seventh would end at 522.
        list.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(30f, -80f), new Vector2(1440f, 500f), TopLeft);
        ui.infoList = list.Transform;
        // The template hangs under the card and not under infoList, so code that walks or clears
        // the children of the list does not meet it.
        ui.roomInfo = RowTemplate(card);
        var empty = UiKit.Label(card, "NoRooms", "No rooms yet. Go back and create one!", 28f, TextAnchor.MiddleCenter, false, Centre, new Vector2(0f, -20f), new Vector2(1000f, 60f), UiKit.Disabled);
        menu.networkEmptyList = empty.GameObject;
        UiKit.Button(panel.Transform, "Refresh", "REFRESH", new Vector2(1f, 0f), new Vector2(-200f, 80f), new Vector2(280f, 80f), menu.RoomListUpdate, null, 26f);
        BackButton(panel.Transform, () => menu.NetworkCurrentPanel(NetworkPanels.Menu));
    }

    /// <summary>
    /// Builds one complete row with its RoomListEntry fields filled in, then switches it off. Being
    /// inactive it never shows as a room itself, and a copy made from it has to be activated. The
    /// height of RowPitch - 10 leaves a gap of 10 between rows.
    /// </summary>
    private static GameObject RowTemplate(Transform parent)
    {
        var row = UiKit.Box(parent, "RoomInfo", TopLeft, Vector2.Zero, new Vector2(1440f, RowPitch - 10f), UiKit.PanelBorder.WithAlpha(0.6f), TopLeft);
        row.CornerRadius = 8f;
        row.RaycastTarget = false;
        var entry = row.GameObject.AddComponent<RoomListEntry>();
        var t = row.Transform;
        // Takes position, width and alignment from Columns, so a cell cannot drift away from its
        // heading; column 0, the room name, is the bold one.
        UiText Cell(int column, string name, float size, Color? colour = null)
        {
            var (_, x, width, align) = Columns[column];
            var text = UiKit.Label(t, name, "", size, align, column == 0, Left, Vector2.Zero, new Vector2(width, RowPitch - 10f), colour);
            text.GetComponent<RectTransform>()!.Place(Left, new Vector2(x, 0f), new Vector2(width, RowPitch - 10f), Left);
            return text;
        }
        entry.RoomNameText = Cell(0, "RoomName", 28f);
        entry.MapNameText = Cell(1, "MapName", 26f);
        entry.GameModeText = Cell(2, "GameMode", 26f, UiKit.Accent);
        entry.PlayersText = Cell(3, "Players", 26f);
        entry.PingText = Cell(4, "Ping", 24f, UiKit.Disabled);
        var locked = UiKit.Box(t, "Locked", Left, Vector2.Zero, new Vector2(120f, 34f), UiKit.Error.WithAlpha(0.85f), Left);
        // Replaces the left anchor used at creation with the right edge, so the badge keeps its
        // distance from the Join button.
        locked.GetComponent<RectTransform>()!.Place(Right, new Vector2(-290f, 0f), new Vector2(120f, 34f));
        locked.CornerRadius = 17f;
        UiKit.Label(locked.Transform, "Label", "LOCKED", 18f, bold: true);
        entry.locked = locked.GameObject;
        entry.JoinButton = UiKit.Button(t, "Join", "JOIN", Right, new Vector2(-100f, 0f), new Vector2(170f, 54f), entry.JoinRoom, UiKit.Accent, 26f);
        // Has the same place and size as the Join button, so a row can show one in place of the
        // other.
        entry.FullText = UiKit.Label(t, "Full", "", 26f, TextAnchor.MiddleCenter, true, Right, new Vector2(-100f, 0f), new Vector2(170f, 54f), UiKit.Error);
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>
    /// Returns the inner box to put content in, while root is the darkened backdrop around it. Show
    /// or hide root, not the box, or the backdrop would stay behind on its own.
    /// </summary>
    private static Transform Modal(Transform parent, string name, Vector2 size, out GameObject root)
    {
        var shade = UiKit.Fill(parent, name, new Color(0f, 0f, 0f, 0.6f));
        root = shade.GameObject;
        root.SetActive(false);
        var box = UiKit.Box(shade.Transform, "Box", Centre, Vector2.Zero, size, UiKit.PanelBackground);
        box.CornerRadius = UiKit.CardCornerRadius;
        return box.Transform;
    }

    private static void BuildPassword(MainMenu menu, Transform network)
    {
        var ui = menu.networkUI;
        var box = Modal(network, "EnterPassword", new Vector2(760f, 380f), out var root);
        ui.Panels.EnterPassword = root;
        UiKit.Label(box, "Title", "PRIVATE ROOM", 40f, TextAnchor.MiddleCenter, true, Top, new Vector2(0f, -56f), new Vector2(700f, 60f), UiKit.Accent);
        // The limit of 16 equals that of the password field in BuildSettings. If that one grew
        // alone, a room could get a password too long to type here.
        ui.roomEnterPassword = Field(box, "Password", "Password", new Vector2(80f, -120f), 600f, 16);
        UiKit.Button(box, "Join", "JOIN", Bottom, new Vector2(140f, 40f), new Vector2(240f, 80f), menu.JoinPrivateRoom, UiKit.Accent, 30f);
        // Cancel just hides this dialog and does not go through NetworkCurrentPanel, so the panel
        // beneath stays as it was and the typed text is not cleared here.
        UiKit.Button(box, "Cancel", "CANCEL", Bottom, new Vector2(-140f, 40f), new Vector2(240f, 80f), () => root.SetActive(false), null, 28f);
    }

    private static void BuildLoading(MainMenu menu, Transform network)
    {
        var ui = menu.networkUI;
        var box = Modal(network, "Loading", new Vector2(700f, 240f), out var root);
        ui.Panels.Loading = root;
        // The spinner sits on the root, so it is switched on and off with the dialog. No button is
        // built here, which means that code must close the dialog.
        root.AddComponent<LobbySpinner>().Dots = UiKit.Label(box, "Dots", "", 40f, TextAnchor.MiddleCenter, true, Bottom, new Vector2(0f, 40f), new Vector2(300f, 50f), UiKit.Accent);
        ui.loadingText = UiKit.Label(box, "Text", "", 34f, TextAnchor.MiddleCenter, true, Centre, new Vector2(0f, 30f), new Vector2(640f, 60f));
    }

    private static void BuildLog(MainMenu menu, Transform network)
    {
        var ui = menu.networkUI;
        var box = Modal(network, "Log", new Vector2(820f, 360f), out var root);
        ui.Panels.Log = root;
        ui.logText = UiKit.Label(box, "Text", "", 30f, TextAnchor.MiddleCenter, true, Centre, new Vector2(0f, 50f), new Vector2(760f, 160f));
        // Unlike Cancel in the password dialog, OK does not hide the root itself; closing is left
        // to MainMenu.OnLogClick.
        UiKit.Button(box, "Ok", "OK", Bottom, new Vector2(0f, 40f), new Vector2(240f, 80f), menu.OnLogClick, UiKit.Accent, 30f);
    }

    /// <summary>A side view of a garage car in its showroom colour, for the player list.</summary>
    private static Texture2D CarPicture(Content.Data.CarInfo car)
    {
        const int w = 168, h = 72;
        var tex = new Texture2D(w, h, "car_" + car.VehicleId);
        tex.Fill(new Color32(0, 0, 0, 0));
        var d = car.Dimensions;
        // The car's length is fitted into 156 pixels, 6 short of the edge on both sides. The floor
        // of 3.5 keeps short cars visibly shorter and prevents a division by zero: a length of 4.5
        // gives about 34.7 pixels per unit and fills the width, while a length of 3 draws about
        // 134 pixels.
        float scale = (w - 12) / MathF.Max(d.Length, 3.5f);
        float cx = w / 2f;
        float ground = h - 6;
        // Here y grows downward and the ground is at 66. The minimums keep odd dimensions
        // recognisable. At length 4.5, height 1.4 and wheel radius 0.33, the wheel is about 11.4
        // pixels, the body spans y 29 to 56 and the roof is near 7.
        float wheelR = MathF.Max(7f, d.WheelRadius * scale);
        float bodyBottom = ground - wheelR * 0.9f;
        float bodyTop = bodyBottom - MathF.Max(12f, (d.Height * 0.55f) * scale);
        float roofTop = MathF.Max(4f, bodyBottom - d.Height * scale);
        float half = d.Length * scale / 2f;
        // The car faces right, so CabinStart is the share of its length measured back from the
        // nose. With half = 78 and cx = 84, a start of 0.3 puts the front at 115.2, and a length
        // of 0.5 puts the back at 37.2.
        float cabinFront = cx + half * (1f - 2f * car.Style.CabinStart);
        float cabinBack = cabinFront - 2f * half * car.Style.CabinLength;
        var paint = car.ShowroomColour;
        var dark = new Color32((byte)(paint.R * 0.55f), (byte)(paint.G * 0.55f), (byte)(paint.B * 0.55f), 255);
        var glass = new Color32(40, 52, 66, 255);
        var tyre = new Color32(24, 24, 28, 255);
        var rim = new Color32(200, 204, 210, 255);
        // Shapes are tested in painting order for each pixel, and a later match overwrites an
        // earlier one: cabin, then body, then wheels.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            Color32? c = null;
            bool inBody = x >= cx - half && x <= cx + half && y >= bodyTop && y <= bodyBottom;
            // The cabin narrows toward the roof: a trapezoid between the glass lines.
            float u = (bodyTop - y) / MathF.Max(1f, bodyTop - roofTop);
            // u is 0 at the top of the body and 1 at the roof. The front edge leans in by up to 10
            // pixels and the rear by up to 6, so halfway up they have moved 5 and 3.
            bool inCabin = y < bodyTop && y >= roofTop && x <= cabinFront - u * 10f && x >= cabinBack + u * 6f;
            // Glass fills the middle of the cabin, and what is left in body paint forms the roof,
            // the pillars and the strip below the window.
            if (inCabin) c = u > 0.15f && u < 0.9f && x > cabinBack + u * 6f + 3 && x < cabinFront - u * 10f - 3 ? glass : paint;
            if (inBody) c = y > bodyBottom - 3 ? dark : paint;
            foreach (float axle in (ReadOnlySpan<float>)[cx + half * 0.62f, cx - half * 0.62f])
            {
                float dx = x - axle, dy = y - (ground - wheelR);
                float r2 = dx * dx + dy * dy;
                // Compares squared distances, so no square root is needed. A factor of 0.3 on the
                // square is about 0.55 of the radius: a 10 pixel wheel has a rim of roughly 5.5
                // pixels.
                if (r2 <= wheelR * wheelR) c = r2 <= wheelR * wheelR * 0.3f ? rim : tyre;
            }
            // Pixels that no shape covered stay transparent from the initial fill, so the row's
            // background shows around the car.
            if (c is { } colour) tex.SetPixel(x, y, colour);
        }
        tex.Apply();
        return tex;
    }
}
