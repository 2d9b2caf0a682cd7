/*
 * Builds the race screens in code and stores their widgets in the panels and fields of a GameUI,
 * which also supplies the handlers for most buttons. Build is the entry point: it makes one
 * canvas, then adds the HUD, the pause panel, the results card, the free-style and online
 * additions, and last the start screen. Later builders attach to roots that earlier ones stored,
 * so the order matters. Once all widgets exist, the whole canvas is put into the stored language
 * and, for Persian, mirrored by looking some objects up by name. Panels that must wait for an
 * event are built in full and then set inactive.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Hud;

/// <summary>
/// Builds the race interface — countdown and loading screen, HUD, pause panel, results — and hands its
/// widgets to a <see cref="GameUI"/>. The layout follows the art direction's HUD plan at 1920×1080.
/// </summary>
public static class RaceHudBuilder
{
    // The same range as the menu's sliders: at the bottom a group is silent.
    private const float VolumeMin = -80f;
    /// <summary>
    /// Both bounds go to the sound, music and engine sliders of the pause card; the steering slider
    /// has its own range of 0.1 to 2.
    /// </summary>
    private const float VolumeMax = 0f;
    /// <summary>
    /// Size of the pause card. Sliders and toggles are placed down from its top edge and buttons up
    /// from its bottom edge, so a smaller height pushes the last toggle row, at 510 below the top,
    /// toward the buttons that start 150 above the bottom.
    /// </summary>
    private static readonly Vector2 CardSize = new(900f, 860f);

    /// <summary>The results card is taller: its rows end above two rows of buttons.</summary>
    private static readonly Vector2 ResultsCardSize = new(900f, 960f);

    /// <summary>Creates the interface objects and assigns them to <paramref name="ui"/>.</summary>
    public static Canvas Build(GameUI ui)
    {
        var canvas = Ui.Canvas("Race Canvas", sortOrder: 10);
        var root = canvas.Transform;
        // The HUD and results come before the free-style builder because that one is handed
        // gamePlay.root and gameFinish.root, which are assigned in BuildHud and BuildResults.
        BuildHud(ui, root);
        BuildPause(ui, root);
        BuildResults(ui, root);
        FreeStyleHudBuilder.Build(ui, ui.panels.gamePlay.root.Transform, root);
        FreeStyleHudBuilder.BuildResults(ui, ui.panels.gameFinish.root.Transform);
        Gameplay.Network.OnlineHudRows.Build(ui);
        // Added after the other screens so that the fade and the loading backdrop, as later
        // children of the canvas, lie over them.
        BuildStart(ui, root);
        // Sits on the canvas object itself, so switching a single panel off does not switch it
        // off.
        canvas.GameObject.AddComponent<CameraOrbitInput>();
        // The race screens speak the language chosen in the menu.
        FrontEnd.Text.LocalizedText.Current = FrontEnd.Text.LocalizedText.Stored();
        // Needs the finished widget tree and the language set just before; a label created after
        // this call would not be covered by it.
        FrontEnd.Text.LocalizedText.All(canvas.GameObject);
        if (FrontEnd.Text.LocalizedText.Current == FrontEnd.Text.Language.Persian) MirrorForPersian(ui);
        return canvas;
    }

    /// <summary>Right to left: the HUD's corners swap sides and captions move to the reading side of their values.</summary>
    private static void MirrorForPersian(GameUI ui)
    {
        // Mirroring goes container by container: first the HUD's own children change sides, then
        // the contents of the boxes that hold a caption beside a value.
        var hud = ui.panels.gamePlay.root.Transform;
        FrontEnd.Text.RightToLeftLayout.MirrorChildren(hud);
        // These names must match the ones BuildHud gives its boxes. A renamed box is not found and
        // is skipped without an error, leaving its inside left to right.
        foreach (var box in new[] { "Times", "Position" })
            if (hud.Find(box) is { } t) FrontEnd.Text.RightToLeftLayout.MirrorChildren(t);
        // Pause and results share one shape, a root with a child named "Card". The start screen is
        // left out, as its labels are all centred.
        foreach (var root in new[] { ui.panels.gamePuased.root, ui.panels.gameFinish.root })
        {
            if (root.Transform.Find("Card") is not { } card) continue;
            FrontEnd.Text.RightToLeftLayout.MirrorChildren(card);
            // A toggle, or an object whose name ends in " Row", is a container with parts of its
            // own and needs a further pass. The result lines made by Row need none: their caption
            // and value are direct children of the card and have already changed sides.
            foreach (var row in card.Children)
                if (row.GameObject.GetComponent<Toggle>() is not null || row.GameObject.Name.EndsWith(" Row", StringComparison.Ordinal))
                    FrontEnd.Text.RightToLeftLayout.MirrorChildren(row);
        }
    }

    /// <summary>
    /// Builds the fade, the countdown and the loading screen. The root stays active, unlike those
    /// of the pause and results panels; only the loading part starts hidden.
    /// </summary>
    private static void BuildStart(GameUI ui, Transform parent)
    {
        var start = ui.panels.gameStart;
        start.root = Ui.Fill(parent, "Game Start");
        Ui.Decor(start.root.GetComponent<RectTransform>()!);
        // Starts with zero alpha, so the cover is present over the whole screen but invisible
        // until something raises its alpha.
        var fade = Ui.Cover(start.root.Transform, "Fade", new Color(0f, 0f, 0f, 0f));
        start.FadeBackGround = fade.GameObject.AddComponent<Animator>();
        // With an idle state alone and no transition, this controller changes no colour; it gives
        // the animator a "FadeOut" flag that can be set and read.
        var fadeController = new AnimatorController("Fade").AddBool("FadeOut");
        fadeController.AddState("Idle");
        fadeController.DefaultState = "Idle";
        start.FadeBackGround.Controller = fadeController;
        fade.GameObject.AddComponent<FadeImage>();

        // Sits 8 to the right of and 8 below the display, at (8, 172) against (0, 180), and is
        // created first so that it lies behind. Both labels share one size and box; changing one
        // alone pulls the shadow away from the digits.
        var shadow = Ui.Label(start.root.Transform, "Countdown Shadow", Ui.Center, new Vector2(8f, 172f), new Vector2(1000f, 360f), "", CountdownLook.TickSize, bold: true, color: new Color(0f, 0f, 0f, 0.55f));
        var shown = Ui.Label(start.root.Transform, "Countdown Display", Ui.Center, new Vector2(0f, 180f), new Vector2(1000f, 360f), "", CountdownLook.TickSize, bold: true, color: HudPalette.Accent);
        // The game's countdown text: its values and timing drive the display above; it is not drawn itself.
        start.startTimeUI = Ui.Label(start.root.Transform, "Countdown", Ui.Center, new Vector2(0f, 60f), new Vector2(900f, 320f), "", 150f, bold: true, color: new Color(0f, 0f, 0f, 0f));
        // Links the undrawn countdown text to the two visible labels. It lives on the text's own
        // object, so both must stay active for the display to keep following.
        var look = start.startTimeUI.GameObject.AddComponent<CountdownLook>();
        look.shadow = shadow;
        look.display = shown;
        // Play on awake is off so that activating the countdown makes no sound by itself. Without
        // a current GameHost the output group is null.
        var voice = start.startTimeUI.GameObject.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.OutputGroup = GameHost.Current?.Audio.Mixer.Sfx;

        // Made after the countdown labels, so its opaque backdrop covers them while it is shown.
        start.loading = Ui.Fill(start.root.Transform, "Loading");
        Ui.Cover(start.loading.Transform, "Backdrop", new Color(0.055f, 0.067f, 0.086f, 1f));
        Ui.Label(start.loading.Transform, "Title", Ui.Center, new Vector2(0f, 80f), new Vector2(900f, 80f), "LOADING", 56f, bold: true);
        start.loadingBar = Ui.Bar(start.loading.Transform, "Loading Bar", Ui.Center, new Vector2(0f, -20f), new Vector2(900f, 24f), HudPalette.Accent);
        Ui.Label(start.loading.Transform, "Tip", Ui.Center, new Vector2(0f, -90f), new Vector2(1400f, 50f),
            "Tip: hold the slide — long drifts climb the multiplier up to X 5.", 28f, color: HudPalette.Disabled);
        start.loading.SetActive(false);
    }

    private static void BuildHud(GameUI ui, Transform parent)
    {
        // Widgets are stored through this local into the object that ui holds; Build reads the
        // root back from ui.panels.gamePlay afterwards.
        var hud = ui.panels.gamePlay;
        hud.root = Ui.Fill(parent, "Game Play");
        var t = hud.root.Transform;

        // Lap and best times, top left.
        var times = Ui.Decor(Ui.Box(t, "Times", Ui.TopLeft, new Vector2(40f, -40f), new Vector2(420f, 200f), HudPalette.Panel));
        // Offsets count from the named anchor with y pointing up, so (24, -16) means 24 in from
        // the left edge and 16 down from the top edge of the box.
        Ui.Label(times.Transform, "Time Caption", Ui.TopLeft, new Vector2(24f, -16f), new Vector2(120f, 40f), "TIME", 24f, TextAnchor.MiddleLeft, color: HudPalette.Disabled);
        hud.currentTime = Ui.Label(times.Transform, "Current Time", Ui.TopLeft, new Vector2(140f, -10f), new Vector2(260f, 54f), "00:00.00", 44f, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(times.Transform, "Best Caption", Ui.TopLeft, new Vector2(24f, -76f), new Vector2(120f, 40f), "BEST", 24f, TextAnchor.MiddleLeft, color: HudPalette.Disabled);
        hud.bestTime = Ui.Label(times.Transform, "Best Time", Ui.TopLeft, new Vector2(140f, -70f), new Vector2(260f, 54f), TimeText.NoTime, 36f, TextAnchor.MiddleLeft, color: HudPalette.Secondary);
        Ui.Label(times.Transform, "Stars Caption", Ui.TopLeft, new Vector2(24f, -138f), new Vector2(120f, 40f), "STARS", 24f, TextAnchor.MiddleLeft, color: HudPalette.Disabled);
        hud.BestStarsFill = Ui.StarBar(times.Transform, "Best Stars", Ui.TopLeft, new Vector2(140f, -136f), 44f);

        // Drift points and multiplier, top centre, with the call-out below.
        hud.driftUI = Ui.Node(t, "Drift UI", Ui.Top, new Vector2(0f, -40f), new Vector2(640f, 200f));
        // The drift group is hidden by alpha and not by deactivation, so the components inside it,
        // such as DriftGauge, keep running. Raycasts are off so that the unseen group does not
        // swallow touches.
        var driftGroup = hud.driftUI.AddComponent<CanvasGroup>();
        driftGroup.Alpha = 0f;
        driftGroup.BlocksRaycasts = false;
        // The drift gauge: a tyre inside a ring that fills round as the slide goes on.
        var gauge = Ui.Box(hud.driftUI.Transform, "Drift Gauge", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(136f, 136f), new Color(0f, 0f, 0f, 0.45f));
        gauge.Sprite = HudSprites.Disc;
        var ringTrack = Ui.Box(gauge.Transform, "Ring Track", Ui.Center, Vector2.Zero, new Vector2(136f, 136f), HudPalette.Border);
        ringTrack.Sprite = HudSprites.Ring;
        // Track, fill and wheel all get a centred pivot and a zero offset, which keeps them
        // concentric and makes any turning or scaling go about the hub.
        ringTrack.RectTransform!.Pivot = Ui.Center;
        var ring = Ui.Box(gauge.Transform, "Ring Fill", Ui.Center, Vector2.Zero, new Vector2(136f, 136f), HudPalette.Accent);
        ring.Sprite = HudSprites.Ring;
        // The fill runs clockwise from the top: at a quarter it covers the arc from twelve to
        // three o'clock, at one the whole ring. The track beneath shows the part still empty.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = Image.RadialOriginTop;
        ring.FillClockwise = true;
        ring.RectTransform!.Pivot = Ui.Center;
        hud.driftWheel = Ui.Box(gauge.Transform, "Drift Wheel", Ui.Center, Vector2.Zero, new Vector2(110f, 110f), HudPalette.Text);
        hud.driftWheel.RectTransform!.Pivot = Ui.Center;
        hud.driftWheel.Sprite = HudSprites.Tyre;
        var driftCue = hud.driftWheel.GameObject.AddComponent<AudioSource>();
        driftCue.PlayOnAwake = false;
        driftCue.OutputGroup = GameHost.Current?.Audio.Mixer.Sfx;
        hud.driftText = Ui.Label(hud.driftUI.Transform, "Drift Text", Ui.Center, new Vector2(60f, 20f), new Vector2(480f, 90f), "", 72f, bold: true, color: HudPalette.Accent);
        hud.driftWheelBar = Ui.Bar(hud.driftUI.Transform, "Drift Wheel Bar", Ui.Bottom, new Vector2(60f, 20f), new Vector2(440f, 16f), HudPalette.Secondary);
        // The gauge works on widgets created above, so it is added once the bar, the ring and the
        // wheel all exist.
        var driven = gauge.GameObject.AddComponent<DriftGauge>();
        driven.bar = hud.driftWheelBar;
        driven.ring = ring;
        driven.wheel = hud.driftWheel;

        hud.drift360 = Ui.Label(t, "Call Out", Ui.Top, new Vector2(0f, -290f), new Vector2(1000f, 90f), "", CallOutFade.RestSize, bold: true, color: HudPalette.Secondary);
        // A centred pivot lets the call-out grow and shrink about its middle.
        hud.drift360.RectTransform!.Pivot = Ui.Center;
        var callOut = new AnimatorController("Call Out");
        callOut.AddState("Idle");
        // The state name comes from GameUI, so the code that plays the call-out and this
        // controller cannot drift apart. Idle is the default, so nothing plays until that state is
        // entered.
        callOut.AddState(GameUI.CallOutState, 1.5f);
        callOut.DefaultState = "Idle";
        hud.drift360.GameObject.AddComponent<Animator>().Controller = callOut;
        hud.drift360.GameObject.AddComponent<CallOutFade>();

        // Top right: one box whose caption reads "POS" in a race and "SCORE" in a drift run, holding
        // the position or the banked score (the mode hides the other one).
        var corner = Ui.Decor(Ui.Box(t, "Position", Ui.TopRight, new Vector2(-40f, -40f), new Vector2(300f, 200f), HudPalette.Panel));
        ui.driftRace = Ui.Label(corner.Transform, "Corner Caption", Ui.TopLeft, new Vector2(20f, -8f), new Vector2(200f, 36f), "POS", 24f, TextAnchor.MiddleLeft, color: HudPalette.Disabled);
        ui.PosText = Ui.Label(corner.Transform, "Pos Text", Ui.Bottom, new Vector2(0f, 16f), new Vector2(280f, 130f), "4th", 96f, bold: true);
        hud.driftCoins = Ui.Label(corner.Transform, "Drift Coins", Ui.Bottom, new Vector2(0f, 30f), new Vector2(280f, 100f), "0", 64f, bold: true, color: HudPalette.Accent);
        ui.Stars = Ui.Label(t, "Stars", Ui.TopRight, new Vector2(-360f, -40f), new Vector2(160f, 60f), "", 36f);

        // The bar and its text hang on the canvas, not on the HUD root, so hiding the HUD leaves
        // them alone and mirroring the HUD does not move them. They are siblings at the same
        // place, not parent and child, so each has to be shown and hidden separately.
        hud.gameFinishedBar = Ui.Box(parent, "Game Finished Bar", Ui.Top, new Vector2(0f, -330f), new Vector2(700f, 70f), HudPalette.Panel).GameObject;
        hud.gameFinishedCD = Ui.Label(parent, "Game Finished CD", Ui.Top, new Vector2(0f, -330f), new Vector2(700f, 70f), "", 40f, bold: true);
        hud.gameFinishedBar.SetActive(false);
        hud.gameFinishedCD.GameObject.SetActive(false);

        hud.connectionLostPanel = Ui.Box(parent, "Connection Lost", Ui.Center, Vector2.Zero, new Vector2(800f, 320f), HudPalette.Panel).GameObject;
        Ui.Label(hud.connectionLostPanel.Transform, "Caption", Ui.Top, new Vector2(0f, -30f), new Vector2(760f, 90f), "CONNECTION LOST", 48f, bold: true, color: HudPalette.Error);
        Ui.Label(hud.connectionLostPanel.Transform, "Detail", Ui.Top, new Vector2(0f, -120f), new Vector2(760f, 50f), "The room can no longer be reached.", 26f, color: HudPalette.Disabled);
        // Escape is also bound to the pause, resume and screenshot back buttons. Each of these
        // sits on a different panel, so check which panels can be active together before changing
        // a binding.
        RunButton.For(Ui.Button(hud.connectionLostPanel.Transform, "Menu", Ui.Bottom, new Vector2(0f, 30f), new Vector2(320f, 80f), "MENU", ui.MainMenu, HudPalette.Border), KeyCode.Escape);
        hud.connectionLostPanel.SetActive(false);

        // Two full-size groups let the controls of one mode be switched as a whole. Buttons wanted
        // in both modes, such as pause and camera, are attached to the HUD root instead.
        hud.offlineUI = Ui.Fill(t, "Offline UI");
        hud.onlineUI = Ui.Fill(t, "Online UI");
        // Pause is there online too: the race goes on underneath, and the pause panel's menu leaves the room.
        var pauseButton = Ui.Button(t, "Pause Button", Ui.TopRight, new Vector2(-360f, -110f), new Vector2(120f, 80f), "II", ui.PauseGame, fontSize: 40f);
        RunButton.For(pauseButton, KeyCode.Escape);
        RunButton.For(Ui.Button(t, "Camera Button", Ui.TopRight, new Vector2(-490f, -110f), new Vector2(120f, 80f), "CAM", ui.ChangeCameraView, fontSize: 28f), KeyCode.C);

        // Car options: hazards, headlights, air ride.
        var options = Ui.Toggle(hud.offlineUI.Transform, "Car Options", Ui.TopRight, new Vector2(-360f, -200f), "OPTIONS", ui.CarOptionsActive);
        RunButton.For(options, KeyCode.O);
        // Belongs to the HUD root and not to the offline group, so its visibility depends on its
        // own active flag, which starts off.
        hud.carOptionsPanel = Ui.Box(t, "Car Options Panel", Ui.TopRight, new Vector2(-600f, -270f), new Vector2(240f, 200f), HudPalette.Panel).GameObject;
        Ui.Button(hud.carOptionsPanel.Transform, "Hazards", Ui.Top, new Vector2(0f, -14f), new Vector2(210f, 56f), "HAZARDS", ui.SetIndicators, fontSize: 24f);
        Ui.Button(hud.carOptionsPanel.Transform, "Headlights", Ui.Top, new Vector2(0f, -76f), new Vector2(210f, 56f), "LIGHTS", ui.SetHeadLights, fontSize: 24f);
        // Created before the AIR RIDE button, which needs its TogglePanel as click handler. The
        // four axle buttons and the panel are assigned to it further down.
        var air = hud.offlineUI.AddComponent<DashboardInputs>();
        ui.penumaticButton = Ui.Button(hud.carOptionsPanel.Transform, "Air Suspension", Ui.Top, new Vector2(0f, -138f), new Vector2(210f, 56f), "AIR RIDE", air.TogglePanel, fontSize: 24f);
        hud.carOptionsPanel.SetActive(false);

        // Air ride: raise and lower each axle while a button is held.
        var pneumatic = Ui.Box(t, "Pneumatic Panel", Ui.TopRight, new Vector2(-860f, -270f), new Vector2(250f, 200f), HudPalette.Panel).GameObject;
        Ui.Label(pneumatic.Transform, "Front", Ui.TopLeft, new Vector2(16f, -20f), new Vector2(90f, 70f), "FRONT", 22f, TextAnchor.MiddleLeft, color: HudPalette.Disabled);
        // The click handlers of the four axle buttons are empty because the height changes while a
        // button is held; DashboardInputs gets the buttons themselves for that.
        air.FrontUp = Ui.Button(pneumatic.Transform, "Front Up", Ui.TopRight, new Vector2(-82f, -20f), new Vector2(64f, 70f), "+", () => { }, fontSize: 36f);
        air.FrontDown = Ui.Button(pneumatic.Transform, "Front Down", Ui.TopRight, new Vector2(-12f, -20f), new Vector2(64f, 70f), "-", () => { }, fontSize: 36f);
        Ui.Label(pneumatic.Transform, "Rear", Ui.TopLeft, new Vector2(16f, -110f), new Vector2(90f, 70f), "REAR", 22f, TextAnchor.MiddleLeft, color: HudPalette.Disabled);
        air.RearUp = Ui.Button(pneumatic.Transform, "Rear Up", Ui.TopRight, new Vector2(-82f, -110f), new Vector2(64f, 70f), "+", () => { }, fontSize: 36f);
        air.RearDown = Ui.Button(pneumatic.Transform, "Rear Down", Ui.TopRight, new Vector2(-12f, -110f), new Vector2(64f, 70f), "-", () => { }, fontSize: 36f);
        air.PneumaticPanel = pneumatic;
        pneumatic.SetActive(false);

        ui.minimap = Ui.Box(t, "Mini Map", Ui.BottomLeft, new Vector2(40f, 200f), new Vector2(320f, 320f), HudPalette.Panel).GameObject;
        ui.minimap.AddComponent<MiniMapView>();
        Ui.Decor(ui.minimap.GetComponent<RectTransform>()!);
        // The markers are made up front and start inactive. The image and the marker component
        // each hold a colour, so change both together.
        var markers = new MiniMapMarker[3];
        for (int i = 0; i < markers.Length; i++)
        {
            var marker = Ui.Node(ui.minimap.Transform, "Racer Marker " + (i + 1), Ui.Center, Vector2.Zero, new Vector2(18f, 18f));
            marker.AddComponent<Image>().Color = HudPalette.Error;
            markers[i] = marker.AddComponent<MiniMapMarker>();
            markers[i].color = HudPalette.Error;
            marker.SetActive(false);
        }
        ui.minimapPoints.AICars = markers;

        ui.rpmPanel = Ui.Node(t, "Dashboard", Ui.BottomRight, new Vector2(-40f, 200f), new Vector2(520f, 300f));
        ui.rpmPanel.AddComponent<DashboardView>();
        Ui.Decor(ui.rpmPanel.GetComponent<RectTransform>()!);

        ui.controllerButtons = Ui.Fill(t, "Touch Controls");
        ui.controllerButtons.AddComponent<TouchControls>();
    }

    private static void BuildPause(GameUI ui, Transform parent)
    {
        var pause = ui.panels.gamePuased;
        pause.root = Ui.Fill(parent, "Game Paused");
        // Half-transparent, so the race stays visible behind the card, which is added after it and
        // lies on top.
        Ui.Cover(pause.root.Transform, "Dim", new Color(0f, 0f, 0f, 0.5f));
        var card = Ui.Box(pause.root.Transform, "Card", Ui.Center, Vector2.Zero, CardSize, HudPalette.Panel).Transform;
        Ui.Label(card, "Title", Ui.Top, new Vector2(0f, -20f), new Vector2(800f, 70f), "PAUSED", 56f, bold: true);
        pause.audioSlider = Ui.Slider(card, "Audio", new Vector2(0f, -110f), "SOUND", VolumeMin, VolumeMax);
        pause.musicSlider = Ui.Slider(card, "Music", new Vector2(0f, -170f), "MUSIC", VolumeMin, VolumeMax);
        pause.engineSlider = Ui.Slider(card, "Engine", new Vector2(0f, -230f), "ENGINE", VolumeMin, VolumeMax);
        pause.sensitivity = Ui.Slider(card, "Sensitivity", new Vector2(0f, -290f), "STEERING", 0.1f, 2f);
        // The steering slider is the only one given a listener here, and the new value is not
        // passed on, as EditSensitivity takes no argument. The volume sliders get none in this
        // method.
        pause.sensitivity.OnValueChanged.AddListener(_ => ui.EditSensitivity());

        // The toggles stand on one grid under the sliders: three columns for vibration and the control
        // schemes, four for the quality levels, every row starting at the sliders' captions.
        const float rowLeft = -360f, rowWidth = 720f;
        // Gives the centre of column i when the row is split into equal parts: three columns lie
        // at -240, 0 and 240, four at -270, -90, 90 and 270.
        float Column(int i, int of) => rowLeft + rowWidth / of * (i + 0.5f);
        // A column's width less a gap of 16: 224 for three columns, 164 for four.
        float Width(int of) => rowWidth / of - 16f;
        pause.vibrateToggle = Ui.Toggle(card, "Vibrate", Ui.Top, new Vector2(Column(0, 3), -370f), "VIBRATE", ui.DisableVibrate, Width(3));
        pause.ButtonMode = Ui.Toggle(card, "Buttons", Ui.Top, new Vector2(Column(0, 3), -440f), "BUTTONS", ui.ControlModeButtons, Width(3));
        pause.WheelMode = Ui.Toggle(card, "Wheel", Ui.Top, new Vector2(Column(1, 3), -440f), "WHEEL", ui.ControlModeWheel, Width(3));
        pause.AccelMode = Ui.Toggle(card, "Tilt", Ui.Top, new Vector2(Column(2, 3), -440f), "TILT", ui.ControlModeAccel, Width(3));
        // A toggle also reports being switched off, so the four quality handlers act only when
        // theirs is on; otherwise the level being left could be applied as well. Levels run from 1
        // for low to 4 for ultra.
        pause.lowQ = Ui.Toggle(card, "Low", Ui.Top, new Vector2(Column(0, 4), -510f), "LOW", t => { if (t.IsOn) ui.QualitySetting(1); }, Width(4));
        pause.MedQ = Ui.Toggle(card, "Medium", Ui.Top, new Vector2(Column(1, 4), -510f), "MEDIUM", t => { if (t.IsOn) ui.QualitySetting(2); }, Width(4));
        pause.HighQ = Ui.Toggle(card, "High", Ui.Top, new Vector2(Column(2, 4), -510f), "HIGH", t => { if (t.IsOn) ui.QualitySetting(3); }, Width(4));
        pause.UltraQ = Ui.Toggle(card, "Ultra", Ui.Top, new Vector2(Column(3, 4), -510f), "ULTRA", t => { if (t.IsOn) ui.QualitySetting(4); }, Width(4));

        RunButton.For(Ui.Button(card, "Resume", Ui.Bottom, new Vector2(-290f, 150f), new Vector2(260f, 80f), "RESUME", ui.ResumeGame, HudPalette.Success), KeyCode.Escape);
        // Kept as a GameObject so that the whole button can be hidden, not just disabled.
        ui.Restart = Ui.Button(card, "Restart", Ui.Bottom, new Vector2(0f, 150f), new Vector2(260f, 80f), "RESTART", ui.RestartGame).GameObject;
        Ui.Button(card, "Menu", Ui.Bottom, new Vector2(290f, 150f), new Vector2(260f, 80f), "MENU", ui.MainMenu);
        ui.takeScreenshot = Ui.Button(card, "Screenshot", Ui.Bottom, new Vector2(0f, 50f), new Vector2(400f, 70f), "SCREENSHOT MODE", ui.TakeScreenShot);

        // A sibling of the pause root, so the card and the dimming can be hidden for a picture
        // while the back button stays on screen.
        pause.takeScreenShotPanel = Ui.Fill(parent, "Screenshot Panel");
        RunButton.For(Ui.Button(pause.takeScreenShotPanel.Transform, "Back", Ui.TopLeft, new Vector2(40f, -40f), new Vector2(200f, 70f), "BACK", ui.BackToMenu), KeyCode.Escape);
        pause.takeScreenShotPanel.SetActive(false);
        pause.root.SetActive(false);
    }

    private static void BuildResults(GameUI ui, Transform parent)
    {
        var results = ui.panels.gameFinish;
        results.root = Ui.Fill(parent, "Game Finish");
        Ui.Cover(results.root.Transform, "Dim", new Color(0f, 0f, 0f, 0.45f));
        var card = Ui.Box(results.root.Transform, "Card", Ui.Center, Vector2.Zero, ResultsCardSize, HudPalette.Panel).Transform;
        Ui.Box(card, "Accent Line", Ui.Top, Vector2.Zero, new Vector2(ResultsCardSize.X, 6f), HudPalette.Accent);
        results.DRText = Ui.Label(card, "Mode", Ui.Top, new Vector2(0f, -22f), new Vector2(800f, 80f), "DRIFT", 64f, bold: true, color: HudPalette.Accent);
        var banner = Ui.Label(card, "Finish Position", Ui.Top, new Vector2(0f, -96f), new Vector2(800f, 40f), "", 30f, bold: true, color: HudPalette.Text);
        // ResultsBanner writes its text in OnEnable, so the line is refreshed whenever the results
        // root is activated. Should OnEnable run during AddComponent, position is still null and
        // it returns early; the text then comes with the next activation.
        results.root.AddComponent<ResultsBanner>().position = banner;
        results.stars.StarsFill = Ui.StarBar(card, "Stars", Ui.Top, new Vector2(0f, -142f), 72f);
        // Rows step down by 52 for labels 50 high. A new row means moving everything below it,
        // separators included, and checking the room left above the buttons.
        results.yourTime = Row(card, -236f, "YOUR TIME");
        results.penaltyTime = Row(card, -288f, "PENALTY / LAP");
        results.normalTime = Row(card, -340f, "TARGET TIME");
        results.bestTime = Row(card, -392f, "BEST LAP");
        Ui.Box(card, "Separator", Ui.Top, new Vector2(0f, -452f), new Vector2(720f, 2f), HudPalette.Border);
        results.driftPrize = Row(card, -468f, "DRIFT + PLACE");
        results.trackPrize = Row(card, -520f, "TRACK PRIZE");
        results.Gift = Row(card, -572f, "GIFT");
        Ui.Box(card, "Separator", Ui.Top, new Vector2(0f, -632f), new Vector2(720f, 2f), HudPalette.Border);
        results.totalPrize = Row(card, -646f, "TOTAL", HudPalette.Accent, 44f);
        // Lets the buttons differ by mode: restart and menu go into the offline group, while this
        // method leaves the online group empty.
        results.offlineUI = Ui.Fill(card, "Offline");
        results.onlineUI = Ui.Fill(card, "Online");
        ui.FinishRestart = Ui.Button(results.offlineUI.Transform, "Restart", Ui.Bottom, new Vector2(-160f, 40f), new Vector2(280f, 90f), "RESTART", ui.RestartGame, HudPalette.Success).GameObject;
        Ui.Button(results.offlineUI.Transform, "Menu", Ui.Bottom, new Vector2(160f, 40f), new Vector2(280f, 90f), "MENU", ui.MainMenu, HudPalette.Border);
        // Deactivated only after everything is attached; showing the results later is what
        // triggers the banner's OnEnable.
        results.root.SetActive(false);
    }

    /// <summary>
    /// Makes one line of the results card and returns just the value label, empty until the results
    /// are filled in. The caption keeps its fixed text and colour, so colour and size apply to the
    /// value alone.
    /// </summary>
    private static Text Row(Transform card, float y, string caption, Color? color = null, float size = 34f)
    {
        // Caption and value are each 360 wide and centred at -180 and 180, so together they span
        // 720, the width of the separators.
        Ui.Label(card, caption + " Caption", Ui.Top, new Vector2(-180f, y), new Vector2(360f, 50f), caption, 28f, TextAnchor.MiddleLeft, color: HudPalette.Disabled);
        return Ui.Label(card, caption, Ui.Top, new Vector2(180f, y), new Vector2(360f, 50f), "", size, TextAnchor.MiddleRight, bold: true, color: color);
    }
}
