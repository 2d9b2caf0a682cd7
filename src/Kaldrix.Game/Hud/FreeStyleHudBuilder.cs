/*
 * Assembles the FreeStyle overlay in code and hands each piece to whatever drives it during the
 * run, through fields of the GameUI (policeUI, minimapPoints, driftStar, dancePanel) or of
 * components added here. Build is the entry for the driving HUD and calls the private builders in
 * turn; BuildResults is a separate entry for the results card. Both need ui.policeUI to exist
 * already. Panels are built in full and then switched off, so showing one later only takes
 * activating its root. No mutable state is kept between calls.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.Dance;

namespace Kaldrix.Game.Hud;

/// <summary>
/// Builds the FreeStyle part of the race interface — police lights and the arrest bar, the thief's catch
/// bar, the job offers, the mission read-out and arrow, the speed camera, the collected star, the
/// drift-zone bars and the dance panel — all hidden until the run shows them.
/// </summary>
public static class FreeStyleHudBuilder
{
    private static readonly Color Police = new(1f, 0.231f, 0.188f);
    private static readonly Color PoliceBlue = new(0.16f, 0.45f, 1f);
    /// <summary>
    /// The glow and the progress bar take their sizes from this. Half the lane is 640 and half of
    /// LaneTravel is 590, so a key's centre starts and ends its pass 50 units inside the lane's
    /// edges.
    /// </summary>
    private static readonly Vector2 LaneSize = new(1280f, 170f);

    /// <summary>Keys cross the lane from right to left; the hit ring sits at the middle.</summary>
    public const float LaneTravel = 1180f;

    /// <summary>
    /// The lapped HUD must be in place before this runs: FitRaceHud finds its pieces by name under
    /// hud, and BuildZoneMarkers needs ui.minimap. Pieces that are missing by then are skipped
    /// without an error.
    /// </summary>
    public static void Build(GameUI ui, Transform hud, Transform canvas)
    {
        var p = ui.policeUI;
        BuildPoliceLights(p, hud);
        // Both chase bars take the same place at the top centre, so only one can be read at a
        // time.
        p.policeArrested = ChaseBar(hud, "Arrest Bar", new Vector2(0f, -150f), "POLICE", "Stay away from the police or get busted", Police, out p.arrestedFill);
        p.TheifArrested = ChaseBar(hud, "Catch Bar", new Vector2(0f, -150f), "CATCHING", "Stay close to the thief", HudPalette.Accent, out p.TheifFill);
        BuildMission(ui, hud);
        BuildSpeedCamera(p, hud, canvas);
        BuildDriftBars(p, hud);
        BuildOffers(ui, hud);
        // The button's object is stored rather than the Button, because the run only has to switch
        // it on and off; the click goes straight to ExitDance on this ui.
        p.exitButton = Ui.Button(hud, "Exit Activity", Ui.TopRight, new Vector2(-360f, -290f), new Vector2(240f, 70f), "EXIT", ui.ExitDance, HudPalette.Error, 28f).GameObject;
        p.exitButton.SetActive(false);
        BuildStar(ui, hud);
        BuildDance(ui, hud);
        p.topArrow = MissionArrow.Create();
        hud.GameObject.AddComponent<DanceButtons>();
        FitRaceHud(ui, hud);
        BuildZoneMarkers(ui);
    }

    private static void BuildZoneMarkers(GameUI ui)
    {
        // Without a mini-map the three zone fields keep whatever they held, so code that uses them
        // can't count on a marker made here.
        if (ui.minimap is null) return;
        // Makes a hidden dot with no target. MiniMapView skips markers whose target is null and
        // sets the anchors and position of the others each frame, so the centre position given
        // here is only a start. It collects its child markers once, in Start, inactive ones
        // included; a marker added to it later would not be moved.
        MiniMapMarker Marker(string name, Color color)
        {
            var obj = Ui.Node(ui.minimap.Transform, name, Ui.Center, Vector2.Zero, new Vector2(20f, 20f));
            var image = obj.AddComponent<Image>();
            image.Color = color;
            image.Sprite = HudSprites.Disc;
            var marker = obj.AddComponent<MiniMapMarker>();
            marker.color = color;
            obj.SetActive(false);
            return marker;
        }
        var points = ui.minimapPoints;
        points.DriftZone = Marker("Drift Zone Marker", HudPalette.Secondary);
        points.Drift360Zone = Marker("Drift 360 Marker", HudPalette.Success);
        points.danceZone = Marker("Dance Zone Marker", new Color(1f, 0.3f, 0.85f));
    }

    /// <summary>
    /// Sorts pieces of the lapped HUD into those only laps need and those only FreeStyle needs, and
    /// leaves the switching to the FreeStyleHud component.
    /// </summary>
    private static void FitRaceHud(GameUI ui, Transform hud)
    {
        var fit = hud.GameObject.AddComponent<FreeStyleHud>();
        var lapOnly = new List<GameObject>();
        if (hud.Find("Times") is { } times)
        {
            fit.timesBox = times.GameObject.GetComponent<RectTransform>();
            // These are object names under "Times". Renaming one where it is built drops it from
            // the list silently, and it would no longer be treated as lap-only.
            foreach (string name in (string[])["Best Caption", "Best Time", "Stars Caption", "Best Stars Track"])
                if (times.Find(name) is { } part) lapOnly.Add(part.GameObject);
        }
        fit.lapOnly = lapOnly.ToArray();
        var star = Ui.Box(hud, "Stars Icon", Ui.TopRight, new Vector2(-528f, -46f), new Vector2(48f, 48f), HudPalette.Accent);
        star.Sprite = HudSprites.Star;
        fit.freeStyleOnly = [star.GameObject];
        if (ui.Stars is { } stars) stars.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>The FreeStyle block of the results card; lapped rows hide in FreeStyle.</summary>
    public static void BuildResults(GameUI ui, Transform results)
    {
        var card = results.Find("Card");
        // With no card there is nothing to rearrange: no FreeStyleResults is added and the three
        // text fields in policeUI are not assigned.
        if (card is null) return;
        var block = Ui.Node(card, "Free Style Run", Ui.Top, new Vector2(0f, -120f), new Vector2(760f, 560f));
        var p = ui.policeUI;
        Ui.Label(block.Transform, "Subtitle", Ui.Top, new Vector2(0f, -10f), new Vector2(760f, 40f),
            "The police caught you — the run pays what it earned", 26f, color: HudPalette.Disabled);
        // One strip per figure, like the lapped results' rows; the stars' strip carries its own star.
        p.playTime = RunRow(block.Transform, "Play Time", -90f);
        // The rows are 84 high and set 100 apart, which leaves a gap of 16 between strips.
        p.coins = RunRow(block.Transform, "Score", -190f);
        p.stars = RunRow(block.Transform, "Stars", -290f);
        // RunRow returns the label, so the strip is its parent, and that parent exists because
        // RunRow has just built it.
        var star = Ui.Box(p.stars.Transform.Parent!, "Star", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(52f, 52f), HudPalette.Accent);
        star.Sprite = HudSprites.Star;
        block.SetActive(false);

        // Every other child the card has at this point counts as a lap row. A new lapped row is
        // therefore picked up by itself, while anything both modes share must be named here. The
        // run block is already a child, so its own name is listed to keep it out of the rows.
        string[] keep = ["Accent Line", "Mode", "Offline", "Online", "Free Style Run"];
        var rows = new List<GameObject>();
        foreach (var child in card.Children)
            if (Array.IndexOf(keep, child.GameObject.Name) < 0) rows.Add(child.GameObject);
        // OnEnable on this component switches the rows and the block to opposite states each time
        // the card opens. It copes with its empty defaults, should it run before the two
        // assignments below.
        var results2 = results.GameObject.AddComponent<FreeStyleResults>();
        results2.lapRows = rows.ToArray();
        results2.runBlock = block;
    }

    /// <summary>
    /// Builds a strip called name + " Row" and returns the empty label inside it, ready for the run
    /// to write the figure.
    /// </summary>
    private static Text RunRow(Transform block, string name, float y)
    {
        var strip = Ui.Box(block, name + " Row", Ui.Top, new Vector2(0f, y), new Vector2(640f, 84f), new Color(1f, 1f, 1f, 0.05f));
        strip.CornerRadius = 12f;
        return Ui.Label(strip.Transform, name, Ui.Center, Vector2.Zero, new Vector2(520f, 84f), "", 42f, bold: true);
    }

    /// <summary>
    /// The top strips are 960 wide each and start from opposite corners, so on a HUD 1920 wide they
    /// meet in the middle without overlap. Everything hangs under one root, so a single switch
    /// shows or hides all four strips.
    /// </summary>
    private static void BuildPoliceLights(Gameplay.FreeStyle.PoliceModeUI p, Transform hud)
    {
        var lights = Ui.Fill(hud, "Police Lights");
        Ui.Decor(lights.GetComponent<RectTransform>()!);
        var flash = lights.AddComponent<PoliceLightsFlash>();
        flash.red =
        [
            Ui.Box(lights.Transform, "Red", Ui.TopLeft, Vector2.Zero, new Vector2(960f, 26f), Police),
            Ui.Box(lights.Transform, "Red Side", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22f, 1080f), Police),
        ];
        flash.blue =
        [
            Ui.Box(lights.Transform, "Blue", Ui.TopRight, Vector2.Zero, new Vector2(960f, 26f), PoliceBlue),
            Ui.Box(lights.Transform, "Blue Side", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(22f, 1080f), PoliceBlue),
        ];
        p.policeLights = lights;
        lights.SetActive(false);
    }

    /// <summary>
    /// Returns the root, used to show and hide the bar, and gives back the fill separately, since
    /// its x scale carries the progress.
    /// </summary>
    private static GameObject ChaseBar(Transform hud, string name, Vector2 position, string title, string hint, Color color, out Image fill)
    {
        var box = Ui.Decor(Ui.Box(hud, name, Ui.Top, position, new Vector2(640f, 110f), HudPalette.Panel));
        box.CornerRadius = 12f;
        Ui.Label(box.Transform, "Title", Ui.TopLeft, new Vector2(24f, -10f), new Vector2(300f, 40f), title, 30f, TextAnchor.MiddleLeft, bold: true, color: color);
        Ui.Label(box.Transform, "Hint", Ui.TopRight, new Vector2(-24f, -10f), new Vector2(360f, 40f), hint, 20f, TextAnchor.MiddleRight, color: HudPalette.Disabled);
        // 592 is the box's 640 less 24 on each side, which lines the bar up with the insets of the
        // title and hint.
        fill = ScaleBar(box.Transform, "Fill", new Vector2(0f, -26f), new Vector2(592f, 26f), color);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    /// <summary>A bar whose fill grows from the left with its x scale.</summary>
    private static Image ScaleBar(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var track = Ui.Box(parent, name + " Track", Ui.Center, position, size, HudPalette.Border);
        track.CornerRadius = size.Y / 2f;
        var fill = Ui.Box(track.Transform, name, new Vector2(0f, 0.5f), Vector2.Zero, size, color);
        fill.CornerRadius = size.Y / 2f;
        // Starts empty. The scale is a share of the track from 0 to 1: at 0.25 a bar 320 wide
        // shows 80. A value above 1 would draw past the track's right end, as nothing here clamps
        // it.
        fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        return fill;
    }

    private static void BuildMission(GameUI ui, Transform hud)
    {
        var box = Ui.Decor(Ui.Box(hud, "Mission", Ui.Top, new Vector2(0f, -40f), new Vector2(420f, 96f), HudPalette.Panel));
        box.CornerRadius = 12f;
        // The component goes on the HUD and not on the box, so hiding the box, its root, does not
        // switch off the component that has to show it again.
        var readout = hud.GameObject.AddComponent<MissionReadout>();
        readout.root = box.GameObject;
        readout.caption = Ui.Label(box.Transform, "Caption", Ui.Top, new Vector2(0f, -6f), new Vector2(400f, 36f), "", 24f, bold: true, color: HudPalette.Secondary);
        readout.distance = Ui.Label(box.Transform, "Distance", Ui.Top, new Vector2(0f, -42f), new Vector2(400f, 50f), "", 40f, bold: true);
        box.GameObject.SetActive(false);
        _ = ui;
    }

    private static void BuildSpeedCamera(Gameplay.FreeStyle.PoliceModeUI p, Transform hud, Transform canvas)
    {
        // The flash hangs from the canvas and the read-out from the HUD, and each is stored on its
        // own, so the two can be shown for different lengths of time.
        var flash = Ui.Cover(canvas, "Camera Flash", new Color(1f, 1f, 1f, 0.35f));
        p.CameraTraffic = flash.GameObject;
        flash.GameObject.SetActive(false);

        var box = Ui.Decor(Ui.Box(hud, "Speed Camera", Ui.TopRight, new Vector2(-40f, -260f), new Vector2(300f, 170f), HudPalette.Panel));
        box.CornerRadius = 12f;
        Ui.Box(box.Transform, "Accent", Ui.Top, Vector2.Zero, new Vector2(300f, 6f), HudPalette.Error);
        Ui.Label(box.Transform, "Caption", Ui.Top, new Vector2(0f, -14f), new Vector2(280f, 34f), "SPEED CAMERA", 24f, bold: true, color: HudPalette.Disabled);
        // Right-aligned so that a number with more digits grows to the left, away from the unit
        // beside it.
        p.TrafficCameraTopSpeed = Ui.Label(box.Transform, "Top Speed", Ui.Top, new Vector2(-30f, -50f), new Vector2(200f, 80f), "0", 68f, TextAnchor.MiddleRight, bold: true, color: HudPalette.Accent);
        Ui.Label(box.Transform, "Unit", Ui.Top, new Vector2(100f, -62f), new Vector2(80f, 60f), "KM/H", 24f, TextAnchor.MiddleLeft, color: HudPalette.Text);
        Ui.Label(box.Transform, "Bonus", Ui.Bottom, new Vector2(0f, 8f), new Vector2(280f, 30f), "paid as speed bonus", 20f, color: HudPalette.Success);
        p.TrafficCameraUI = box.GameObject;
        box.GameObject.SetActive(false);
    }

    private static void BuildDriftBars(Gameplay.FreeStyle.PoliceModeUI p, Transform hud)
    {
        p.driftBarRoot = ZoneBar(hud, "Drift Zone Bar", new Vector2(0f, -250f), "DRIFT ZONE", out var bar);
        p.driftBar = bar;
        p.drift360BarRoot = ZoneBar(hud, "Drift 360 Bar", new Vector2(0f, -250f), "360 ZONE", out var bar360);
        p.drif360Bar = bar360;
    }

    private static GameObject ZoneBar(Transform hud, string name, Vector2 position, string title, out Image fill)
    {
        var box = Ui.Decor(Ui.Box(hud, name, Ui.Top, position, new Vector2(520f, 70f), HudPalette.Panel));
        box.CornerRadius = 12f;
        Ui.Label(box.Transform, "Title", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(160f, 40f), title, 22f, TextAnchor.MiddleLeft, bold: true, color: HudPalette.Secondary);
        // The box is 520 wide, so its centre is at 260 and the track's at 340. The track then runs
        // from 180 to 500: it begins where the title's area (20 to 180) ends and leaves 20 at the
        // right.
        fill = ScaleBar(box.Transform, "Fill", new Vector2(80f, 0f), new Vector2(320f, 20f), HudPalette.Secondary);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    private static void BuildOffers(GameUI ui, Transform hud)
    {
        var p = ui.policeUI;
        // The distance and rewards in these texts are display only. Changing them alters no rule
        // or payout, so they have to be kept in step with the gameplay values by hand.
        p.CatchTheifPanel = Offer(hud, "Catch Thief Panel", "THIEF ON THE LOOSE", "Find the fleeing car, stay within 20 m until the bar fills.",
            "+3000 COINS   +2 STARS", "CHASE", () => ui.CatuchTheif(true), HudPalette.Error);
        p.PlacePanel = Offer(hud, "Place Panel", "PARCEL DELIVERY", "Take the parcel to the point the arrow shows.",
            "+2500 COINS   +2 STARS", "DELIVER", () => ui.GoTargetPoint(true), HudPalette.Secondary);
    }

    /// <summary>
    /// Pressing the button only runs onStart; the card does not close itself, so hiding it is up to
    /// that handler or the run. All offers share one position.
    /// </summary>
    private static GameObject Offer(Transform hud, string name, string title, string text, string reward, string action, Action onStart, Color accent)
    {
        var card = Ui.Box(hud, name, Ui.Bottom, new Vector2(0f, 260f), new Vector2(720f, 250f), HudPalette.Panel);
        card.CornerRadius = 12f;
        Ui.Box(card.Transform, "Accent", Ui.Top, Vector2.Zero, new Vector2(720f, 6f), accent);
        Ui.Label(card.Transform, "Title", Ui.Top, new Vector2(0f, -20f), new Vector2(680f, 50f), title, 40f, bold: true, color: accent);
        Ui.Label(card.Transform, "Text", Ui.Top, new Vector2(0f, -76f), new Vector2(680f, 40f), text, 24f);
        Ui.Label(card.Transform, "Reward", Ui.Top, new Vector2(0f, -118f), new Vector2(680f, 40f), reward, 28f, bold: true, color: HudPalette.Accent);
        Ui.Button(card.Transform, "Start", Ui.Bottom, new Vector2(0f, 20f), new Vector2(280f, 70f), action, onStart, HudPalette.Success, 30f);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    private static void BuildStar(GameUI ui, Transform hud)
    {
        var star = Ui.Box(hud, "Drift Star", Ui.Center, new Vector2(0f, 160f), new Vector2(180f, 180f), HudPalette.Accent);
        star.Sprite = HudSprites.Star;
        Ui.Label(star.Transform, "Caption", Ui.Bottom, new Vector2(0f, -60f), new Vector2(500f, 60f), "STAR COLLECTED", 36f, bold: true, color: HudPalette.Accent);
        // The star pops from 0.3 to 1.25 of its size, settles at 1, then shrinks and fades until
        // 1.6 s. The Active track switches the object off at the end; its key at 1.59 holds the
        // value at 1 until the last hundredth, where a straight run from 0 to 1.6 would fall the
        // whole way. Idle is the default, so activating the object is not enough: StarState has to
        // be played as well.
        var controller = new AnimatorController("Drift Star");
        controller.AddState("Idle");
        controller.AddState(GameUI.StarState, 1.6f)
            .Track("", AnimatedProperty.Scale, new Curve(new Keyframe(0f, 0.3f), new Keyframe(0.18f, 1.25f), new Keyframe(0.32f, 1f), new Keyframe(1.3f, 1f), new Keyframe(1.6f, 0.6f)))
            .Track("", AnimatedProperty.GraphicAlpha, new Curve(new Keyframe(0f, 0f), new Keyframe(0.12f, 1f), new Keyframe(1.25f, 1f), new Keyframe(1.6f, 0f)))
            .Track("", AnimatedProperty.Active, new Curve(new Keyframe(0f, 1f), new Keyframe(1.59f, 1f), new Keyframe(1.6f, 0f)));
        controller.DefaultState = "Idle";
        star.GameObject.AddComponent<Animator>().Controller = controller;
        ui.driftStar = star.GameObject;
        star.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds sound, lane, progress bar, key template, spawner and buttons under one panel, so the
    /// final switch-off hides the whole dance at once.
    /// </summary>
    private static void BuildDance(GameUI ui, Transform hud)
    {
        // The dance panel sits on the HUD's parent so hiding the driving HUD pieces leaves it alone.
        var panel = Ui.Fill(hud, "Dance Panel");
        // Cue and music use separate sources on separate objects, because they differ in mixer
        // group, looping and volume.
        var cue = panel.AddComponent<AudioSource>();
        cue.PlayOnAwake = false;
        // GameHost.Current may be null; the source then simply gets no mixer group, and the panel
        // is still built.
        cue.OutputGroup = GameHost.Current?.Audio.Mixer.Sfx;
        var music = new GameObject("Dance Music");
        music.Transform.SetParent(panel.Transform, false);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.PlayOnAwake = false;
        musicSource.Loop = true;
        musicSource.Volume = 0.8f;
        musicSource.OutputGroup = GameHost.Current?.Audio.Mixer.Music;
        musicSource.Clip = Content.Audio.DanceBeat.Clip;
        panel.AddComponent<DanceMusic>().source = musicSource;

        var lane = Ui.Box(panel.Transform, "Dance Lane", Ui.Bottom, new Vector2(0f, 150f), LaneSize, HudPalette.Panel);
        lane.CornerRadius = 16f;
        Ui.Label(lane.Transform, "Title", Ui.TopLeft, new Vector2(8f, 56f), new Vector2(300f, 46f), "CAR DANCE", 36f, TextAnchor.MiddleLeft, bold: true, color: HudPalette.Accent);
        var streak = Ui.Label(lane.Transform, "Streak", Ui.TopRight, new Vector2(-8f, 56f), new Vector2(400f, 46f), "", 30f, TextAnchor.MiddleRight, bold: true, color: HudPalette.Secondary);
        var glow = Ui.Box(lane.Transform, "Hit Glow", Ui.Center, Vector2.Zero, new Vector2(170f, LaneSize.Y - 16f), new Color(1f, 1f, 1f, 0.08f));
        glow.CornerRadius = 12f;
        var ring = Ui.Box(lane.Transform, "Hit Ring", Ui.Center, Vector2.Zero, new Vector2(140f, 140f), HudPalette.Text);
        ring.Sprite = DanceArrows.Ring;
        // Spawned keys go under this node at the lane's centre, so a key at x = 0 is exactly in
        // the ring.
        var keys = Ui.Node(lane.Transform, "Keys", Ui.Center, Vector2.Zero, new Vector2(10f, 10f));
        var pop = Ui.Label(lane.Transform, "Hit Pop", Ui.Center, new Vector2(0f, 90f), new Vector2(200f, 60f), "", 44f, bold: true, color: HudPalette.Accent);
        pop.GameObject.SetActive(false);

        var fx = lane.GameObject.AddComponent<DanceLaneFx>();
        fx.ring = ring;
        fx.glow = glow;
        fx.pop = pop;
        fx.streak = streak;
        // Seconds per beat: a tempo of 120, for instance, gives 0.5.
        fx.beatSeconds = 60f / Content.Audio.DanceBeat.Bpm;

        // The lane reaches from 150 to 320 and the captions above it from 330 to 376, so 384
        // clears them by 8. Making the lane taller means moving this box too.
        var barBox = Ui.Box(panel.Transform, "Dance Bar Box", Ui.Bottom, new Vector2(0f, 384f), new Vector2(LaneSize.X, 34f), HudPalette.Panel);
        barBox.CornerRadius = 17f;
        ui.policeUI.danceBar = ScaleBar(barBox.Transform, "Dance Bar", Vector2.Zero, new Vector2(LaneSize.X - 16f, 20f), HudPalette.Accent);

        // The key template: an arrow that crosses the lane in one pass of its animator.
        var key = Ui.Node(lane.Transform, "Dance Key", Ui.Center, new Vector2(LaneTravel / 2f, 0f), new Vector2(110f, 110f));
        // Moving keys must not catch pointer input meant for controls beneath them.
        key.AddComponent<Image>().RaycastTarget = false;
        // The key moves at constant speed from +590 to -590, so it is in the ring at exactly half
        // of PassSeconds. Changing the curve's shape or making its ends uneven would shift that
        // moment and with it the hit timing.
        var pass = new AnimatorController("Dance Key");
        pass.AddState("Pass", DanceRules.PassSeconds)
            .Track("", AnimatedProperty.AnchoredPositionX, Curve.Linear(0f, LaneTravel / 2f, DanceRules.PassSeconds, -LaneTravel / 2f));
        pass.DefaultState = "Pass";
        var animator = key.AddComponent<Animator>();
        animator.Controller = pass;
        key.AddComponent<DanceKey>().keyAnm = animator;
        // The template stays off so that it never crosses the lane itself.
        key.SetActive(false);

        var spawner = panel.AddComponent<Cardance>();
        spawner.danceKey = key;
        spawner.parent = keys.Transform;
        // Comes last, once the finished template and the parent have been assigned.
        spawner.PrewarmKeys();

        var buttons = Ui.Node(panel.Transform, "Dance Buttons", Ui.Bottom, new Vector2(0f, 24f), new Vector2(620f, 110f));
        var dance = hud.GameObject.GetComponent<DanceButtons>() ?? hud.GameObject.AddComponent<DanceButtons>();
        // The buttons are 130 wide at a pitch of 150, leaving gaps of 20; together they span 580
        // of the row's 620.
        dance.DanceLeft = DanceButton(buttons.Transform, DanceRules.Left, -225f);
        dance.DanceDown = DanceButton(buttons.Transform, DanceRules.Down, -75f);
        dance.DanceUp = DanceButton(buttons.Transform, DanceRules.Up, 75f);
        dance.DanceRight = DanceButton(buttons.Transform, DanceRules.Right, 225f);
        Ui.Label(lane.Transform, "Hint", Ui.Top, new Vector2(0f, 56f), new Vector2(640f, 46f),
            "Hit the arrow in the ring — arrow keys or d-pad", 22f, color: HudPalette.Text);

        ui.dancePanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// keyMode is used as an index into DanceRules.Directions, so it must be one of the DanceRules
    /// direction values. Name, colour and arrow picture all follow from it and so can't disagree.
    /// The click handler is empty on purpose of wiring: the returned Button is handed to
    /// DanceButtons instead.
    /// </summary>
    private static Button DanceButton(Transform parent, int keyMode, float x)
    {
        var direction = DanceRules.Directions[keyMode];
        var button = Ui.Button(parent, direction.Button, Ui.Center, new Vector2(x, 0f), new Vector2(130f, 100f), "", static () => { }, HudPalette.Panel);
        var arrow = Ui.Box(button.Transform, "Arrow", Ui.Center, Vector2.Zero, new Vector2(70f, 70f), direction.Color);
        arrow.Sprite = DanceArrows.For(keyMode);
        return button;
    }
}
