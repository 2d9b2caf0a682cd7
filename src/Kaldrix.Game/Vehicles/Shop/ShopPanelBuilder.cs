/*
 * Builds the customise panel once, in code, and leaves it to other components to run. Build
 * creates the category list and one page per entry of Categories, and BuildPage fills each page by
 * stacking controls downwards with a running y that the helper methods advance. The finished
 * controls are stored in the shop's CustomizeUI and MenuGUI, and presses call back into the shop
 * through listeners that capture it. Every page starts hidden; ShopPages then shows the one
 * matching the shop's open category, while PickerSwatch and RevPedal poll their own controls each
 * update. At the bottom, Box, Place, Label and Button create the objects all the other helpers are
 * made from.
 */
using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>
/// Builds the shop's panel on a canvas: the category list on the left, and for each category a page of
/// its controls on the right, wired to a <see cref="CustomizationShop"/>. Positions are reference pixels
/// (1920×1080) from each parent's top-left corner, y downwards.
/// </summary>
public static class ShopPanelBuilder
{
    /// <summary>
    /// A page spans 120 to 1020 of the 1080 reference pixels, so Top and PageHeight must be changed
    /// together. RowHeight is the distance from one category button to the next; the button itself
    /// is 8 shorter, which makes the gap.
    /// </summary>
    public const float ListWidth = 360f, PageWidth = 560f, PageHeight = 900f, Margin = 40f, RowHeight = 48f, Top = 120f;

    /// <summary>Width of a page's controls: the page less its two side margins.</summary>
    public const float Inner = PageWidth - 48f;

    /// <summary>Tyre textures the tyre slider steps through.</summary>
    public const int TyreTextures = 5;

    /// <summary>The colours offered as swatches beside each colour picker, in the game's own palette first.</summary>
    public static readonly Color[] Swatches =
    [
        Hex(0xF2F4F7), Hex(0x15171C), Hex(0xFF3B30), Hex(0xFFC400), Hex(0x00D1FF), Hex(0x2ECC71),
        Hex(0xFF6A13), Hex(0x7B4FD6), Hex(0xFF2D95), Hex(0x9AA5B1),
    ];


    /// <summary>
    /// Written out channel by channel because Hex takes no alpha, and the panel lets 15% of the
    /// scene through.
    /// </summary>
    private static readonly Color Panel = new(0x0E / 255f, 0x11 / 255f, 0x16 / 255f, 0.85f);
    /// <summary>
    /// Border fills tracks, empty boxes and the Back and Clear buttons; Accent fills the main
    /// action buttons, which take dark text; Secondary marks slider fills and switched-on toggles;
    /// Field is the resting fill of list buttons, tiles and the plate box. TextColor also paints
    /// the slider and picker handles.
    /// </summary>
    private static readonly Color Border = UiPalette.Border, TextColor = UiPalette.Text, Accent = UiPalette.Accent, Secondary = UiPalette.Secondary, Field = Hex(0x1A1F27);

    /// <summary>
    /// The order here is the order of the list from top to bottom, and the label also names the
    /// button and page objects. A new entry gets its button, its page and the extra list height by
    /// itself, but its page holds only the title until BuildPage has a case for it.
    /// </summary>
    private static readonly (Customize Category, string Label)[] Categories =
    [
        (Customize.BodyColor, "PAINT"), (Customize.BodyPattern, "PATTERN"), (Customize.BodyDecale, "DECALS"), (Customize.GlassColor, "GLASS"),
        (Customize.WheelColor, "RIM PAINT"), (Customize.CarRim, "RIMS"), (Customize.SmokeColor, "SMOKE"), (Customize.LightColor, "LIGHTS"),
        (Customize.CarPlate, "PLATE"), (Customize.CarSpoiller, "SPOILER"), (Customize.CarRoof, "ROOF"), (Customize.CarHood, "HOOD"),
        (Customize.CarSupCamber, "SUSPENSION"), (Customize.CarExust, "EXHAUST"), (Customize.CarSpeed, "SPEED"), (Customize.CarBrake, "BRAKE"),
        (Customize.CarNitro, "NITRO"),
    ];

    /// <summary>Builds the panel under <paramref name="parent"/> (a canvas object) for <paramref name="shop"/>; returns the panel.</summary>
    public static GameObject Build(Transform parent, CustomizationShop shop)
    {
        // Both arguments are checked before any object is created, so a bad call leaves no
        // half-built panel under the canvas.
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(shop);
        var root = new GameObject("CustomizePanel");
        root.Transform.SetParent(parent, false);
        // The root fills its parent, so the list and pages, which are anchored to its corners, are
        // measured from the corners of the canvas.
        root.AddComponent<RectTransform>().Stretch();
        var ui = shop.CustomizeUI;

        var list = Box("Categories", root.Transform, Panel);
        // Anchor and pivot are both the top-left corner, hence the negative y. With 17 categories
        // the height is 17 × 48 + 80 = 896; the last button starts at 72 + 16 × 48 = 840 and ends
        // at 880, leaving 16 below it.
        list.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(Margin, -Top), new Vector2(ListWidth, Categories.Length * RowHeight + 80f), new Vector2(0f, 1f));
        var back = Button(list.Transform, "Back", "<  BACK", 20, 16, ListWidth - 40, 44, Border);
        // Outside has no page in the list, so selecting it makes ShopPages hide whichever page was
        // open.
        back.OnClick.AddListener(() => shop.CustomizeSelect((int)Customize.Outside));

        var pages = root.AddComponent<ShopPages>();
        pages.shop = shop;
        for (int i = 0; i < Categories.Length; i++)
        {
            var (category, label) = Categories[i];
            var button = Button(list.Transform, label, label, 20, 72 + i * RowHeight, ListWidth - 40, RowHeight - 8, Field);
            // Declared inside the loop, so each listener keeps its own category number.
            int value = (int)category;
            button.OnClick.AddListener(() => shop.CustomizeSelect(value));
            AssignCategoryButton(ui, category, button);
            var page = Box(label + "Page", root.Transform, Panel);
            // Anchor and pivot are the top-right corner, so the negative x moves the page inwards
            // from the right edge. All pages occupy this same rectangle, which works because
            // ShopPages leaves at most one active.
            page.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-Margin, -Top), new Vector2(PageWidth, PageHeight), new Vector2(1f, 1f));
            Label(page.Transform, "Title", label, 24, 16, PageWidth - 48, 48, 34, bold: true);
            BuildPage(page.Transform, category, shop);
            // Hidden only after its controls are built. ShopPages has shown nothing yet, so its
            // first update compares against null and switches on the page of the category open at
            // that time.
            page.SetActive(false);
            pages.Add(category, page);
        }
        return root;
    }

    /// <summary>
    /// Fills one page from top to bottom. Helpers taking y by reference draw at y and move it past
    /// themselves; controls placed with a plain y do not, so the case must add their height itself
    /// before anything follows them.
    /// </summary>
    private static void BuildPage(Transform page, Customize category, CustomizationShop shop)
    {
        var ui = shop.CustomizeUI;
        var assets = Content.Cars.CarAssets.Shared;
        // Gives null past the end of the finish pictures, which makes Choices print the paint's
        // name on the tile instead.
        Sprite? Matcap(int i) => i < Content.Preview.PartPictures.Finishes.Count ? Content.Preview.PartPictures.Finishes[i] : null;
        string Number(int i) => (i + 1).ToString(CultureInfo.InvariantCulture);
        // For parts that can be absent, position 0 is the empty choice and later positions keep
        // their own number: 0 gives NONE, 1 gives 1. Number counts from one instead, so 0 gives 1.
        string PartNumber(int i) => i == 0 ? "NONE" : i.ToString(CultureInfo.InvariantCulture);
        // Looks up Parts.Paints with a position counted over CarPaints, so the two lists must run
        // in the same order and every car paint needs a named entry.
        string PaintName(int i) => assets.Parts.Paints[i].Name.ToUpperInvariant();
        // The title ends at 16 + 48 = 64, so the first control starts 16 below it.
        float y = 80f;
        switch (category)
        {
            case Customize.BodyColor:
                ui.BodyColorPicker = Picker(page, ref y);
                ui.BodyColorRef = LabelledSlider(page, "Reflection", 0f, 1f, 0.5f, ref y);
                Choices(page, "Finish", assets.CarPaints.Count, PaintName, Matcap, i => shop.SetCurrentBodyPaint(i), ref y, 116f);
                break;
            case Customize.BodyPattern:
                Choices(page, "Pattern", assets.Patterns.Count, Number, i => Sprite.Whole(assets.Patterns[i]), i => shop.CurrentPattern(i), ref y, 116f);
                break;
            case Customize.BodyDecale:
                ui.DecalColorPicker = Picker(page, ref y);
                ui.DecaleAlpha = LabelledSlider(page, "Opacity", 0f, 1f, 1f, ref y);
                ui.DecaleRefStrength = LabelledSlider(page, "Reflection", 0f, 1f, 0.3f, ref y);
                // The decal picture is passed counting from one: the first tile calls
                // CurrentDecal(1). Patterns, rims and body parts pass the position unchanged.
                Choices(page, "Picture", assets.DecalSprites.Count, Number, i => assets.DecalSprites[i], i => shop.CurrentDecal(i + 1), ref y, 48f);
                var group = page.GameObject.AddComponent<ToggleGroup>();
                // Lets a press on the active mode switch it off, so that no mode is selected;
                // ModeToggle then puts the shop into DecalModeNone.
                group.AllowSwitchOff = true;
                ui.decalFree = ModeToggle(page, "Orbit", 24, y, group, shop, CustomizationShop.DecalModeOrbit);
                ui.decalMove = ModeToggle(page, "Move", 152, y, group, shop, CustomizationShop.DecalModePan);
                ui.decalRotate = ModeToggle(page, "Roll", 280, y, group, shop, CustomizationShop.DecalModeRoll);
                ui.decalSize = ModeToggle(page, "Size", 408, y, group, shop, CustomizationShop.DecalModeStretch);
                // The four mode toggles share one row, 120 wide with gaps of 8, so y moves once
                // for all of them: 48 of height and 16 of space.
                y += 64f;
                ui.decalPaint = Button(page, "Print", "PRINT", 24, y, 250, 56, Accent, dark: true);
                // The painter is looked up at the moment of the press, so it may be attached after
                // the panel is built; without one the press does nothing.
                ui.decalPaint.OnClick.AddListener(() => shop.decalPaint?.PrintDecale());
                ui.decalNew = Button(page, "Clear", "CLEAR ALL", 290, y, 246, 56, Border);
                ui.decalNew.OnClick.AddListener(() => shop.decalPaint?.NewDecale());
                ui.maxDecals = Label(page, "Count", "0/5", 24, y + 64, 200, 36, 26);
                break;
            case Customize.GlassColor:
                ui.GlassColorPicker = Picker(page, ref y);
                ui.GlassColorAlpha = LabelledSlider(page, "Tint", 0f, 1f, 0.2f, ref y);
                ui.GlassColorRef = LabelledSlider(page, "Reflection", 0f, 1f, 0.5f, ref y);
                break;
            case Customize.WheelColor:
                ui.RimColorPicker = Picker(page, ref y);
                ui.RimColorRef = LabelledSlider(page, "Reflection", 0f, 1f, 0.25f, ref y);
                Choices(page, "Finish", assets.CarPaints.Count, PaintName, Matcap, i => shop.SetCurrentRimPaint(i), ref y, 116f);
                // Whole steps from 0 to TyreTextures - 1, so five textures give positions 0 to 4.
                ui.WheelTexMode = LabelledSlider(page, "Tyre", 0f, TyreTextures - 1, 0f, ref y, whole: true);
                ui.WheelTexMode.OnValueChanged.AddListener(_ => shop.ChangeWheelTexture());
                break;
            case Customize.CarRim:
                // The rim pictures are indexed directly, without the bounds check Matcap has, so
                // there must be one for each wheel counted here. The spoiler, roof, hood and
                // exhaust pages rely on the same match.
                Choices(page, "Rim", assets.Wheels.Count, Number, i => Content.Preview.PartPictures.Rims[i], i => shop.CurrentRim(i), ref y, 76f);
                break;
            case Customize.SmokeColor:
                ui.SmokeColorPicker = Picker(page, ref y);
                ui.SmokeColorRandom = LabelledToggle(page, "Rainbow smoke", ref y);
                var preview = ui.SmokePreview = LabelledToggle(page, "Preview (rev in place)", ref y);
                // The toggle was set to off silently and the listener comes after that, so
                // building the page does not start or stop a preview.
                preview.OnValueChanged.AddListener(on => shop.PreviewSmoke(on));
                break;
            case Customize.LightColor:
                ui.LightColorPicker = Picker(page, ref y);
                ui.LightTimer = LabelledSlider(page, "Flash speed", 0.5f, 6f, 2f, ref y);
                ui.LightMode = LabelledSlider(page, "Mode", 0f, 2f, 0f, ref y, whole: true);
                ui.PoliceFlasher = LabelledToggle(page, "Police flasher", ref y);
                break;
            case Customize.CarPlate:
                ui.plateInput = Input(page, ref y);
                break;
            case Customize.CarSpoiller:
                Choices(page, "Spoiler", assets.Spoilers.Count, PartNumber, i => Content.Preview.PartPictures.Spoilers[i], i => shop.CurrentSpoiller(i), ref y, 96f);
                break;
            case Customize.CarRoof:
                Choices(page, "Roof", assets.Roofs.Count, PartNumber, i => Content.Preview.PartPictures.Roofs[i], i => shop.CurrentRoof(i), ref y, 96f);
                break;
            case Customize.CarHood:
                Choices(page, "Hood", assets.Hoods.Count, PartNumber, i => Content.Preview.PartPictures.Hoods[i], i => shop.CurrentHood(i), ref y, 96f);
                break;
            case Customize.CarSupCamber:
                // Two buttons share the 512 width: 250, a gap of 16, then 246. They tell the shop
                // which axle to work on, while the three sliders below exist once for both axles.
                var front = Button(page, "Front", "FRONT", 24, y, 250, 52, Field);
                front.OnClick.AddListener(() => shop.CurrentWheels(VehicleProperties.FrontAxle));
                var rear = Button(page, "Rear", "REAR", 290, y, 246, 52, Field);
                rear.OnClick.AddListener(() => shop.CurrentWheels(VehicleProperties.RearAxle));
                y += 72f;
                // The callback stores the value label in ui, and LabelledSlider then adds no text
                // listener of its own. Whoever uses these three labels must write their text after
                // the start value.
                ui.SupValue = LabelledSlider(page, "Suspension", 0.5f, 4f, 2f, ref y, valueText: t => ui.SupSliderT = t);
                ui.CamberValue = LabelledSlider(page, "Camber", -10f, 10f, 0f, ref y, valueText: t => ui.CamberSliderT = t);
                ui.DisValue = LabelledSlider(page, "Track", -3f, 3f, 0f, ref y, valueText: t => ui.DistanceSliderT = t);
                break;
            case Customize.CarExust:
                // Exhausts are numbered from one, so the starting text is for exhaust 1, and the
                // tiles below pass i + 1 to match.
                ui.currentExhaust = Label(page, "Current", CustomizationShop.ExhaustText(1), 24, y, 300, 36, 26);
                y += 44f;
                Choices(page, "Exhaust", assets.Exhausts.Count, i => assets.Parts.Exhausts[i].Name.ToUpperInvariant(), i => Content.Preview.PartPictures.Exhausts[i],
                    i => shop.CurrentExhaustSound(i + 1), ref y, 96f);
                ui.ExhaustSuperCharger = LabelledToggle(page, "Supercharger", ref y);
                ui.ExhaustTurboCharger = LabelledToggle(page, "Turbocharger", ref y);
                var rev = Button(page, "Rev", "HOLD TO REV", 24, y, 512, 56, Accent, dark: true);
                rev.OnClick.AddListener(() => shop.GasPedal(0f));
                // RevPedal watches the button and sends 1 when it goes down and 0 when it comes
                // up, which a click listener alone could not do. The listener above sends 0 as
                // well, so a completed click also closes the throttle.
                page.GameObject.AddComponent<RevPedal>().Bind(rev, shop);
                break;
            // Upgrade returns three controls that go to two owners: the slider and Add button to
            // ui, the bar image to the shop's MenuGUI. The shop method is passed as the action to
            // run on a press. Brake and nitro follow the same pattern.
            case Customize.CarSpeed:
                (ui.ExtraSpeed, ui.AddExSpeed, shop.MenuGUI.extraSpeed) = Upgrade(page, "Speed", shop.ExtraCarSpeed, ref y);
                break;
            case Customize.CarBrake:
                (ui.ExtraBrake, ui.AddExBrake, shop.MenuGUI.extraBrake) = Upgrade(page, "Brake", shop.ExtraCarBrake, ref y);
                break;
            case Customize.CarNitro:
                (ui.ExtraNitro, ui.AddExNitro, shop.MenuGUI.extraNitro) = Upgrade(page, "Nitro", shop.ExtraCarNitro, ref y);
                break;
        }
    }

    /// <summary>
    /// Stores the buttons of the nine categories that have a field in CustomizeUI. Any other
    /// category falls through without effect, and its button still works because Build attaches the
    /// click listener itself.
    /// </summary>
    private static void AssignCategoryButton(CustomizeUI ui, Customize category, Button button)
    {
        switch (category)
        {
            case Customize.BodyColor: ui.BodyColor = button; break;
            case Customize.GlassColor: ui.GlassColor = button; break;
            case Customize.WheelColor: ui.WheelColor = button; break;
            case Customize.BodyPattern: ui.BodyPattern = button; break;
            case Customize.BodyDecale: ui.BodyDecale = button; break;
            case Customize.CarRim: ui.CarRim = button; break;
            case Customize.CarSpoiller: ui.CarSpoiller = button; break;
            case Customize.CarRoof: ui.CarRoof = button; break;
            case Customize.CarHood: ui.CarHood = button; break;
        }
    }

    /// <summary>
    /// Builds the shared layout of the three upgrade pages. The price in the text is typed in, so
    /// it has to be changed together with UpgradeRules.PricePerLevel.
    /// </summary>
    private static (Slider, Button, Image) Upgrade(Transform page, string name, Action buy, ref float y)
    {
        Label(page, name + "Price", "<color=yellow>1000</color> coins a level", 24, y, 512, 36, 24);
        y += 48f;
        var slider = LabelledSlider(page, "Level", 0f, 10f, 0f, ref y, whole: true);
        // The slider only displays the level; levels are bought with the button below.
        slider.Interactable = false;
        // The backing is 40 wide because UpgradeRules.BarSize gives 4 per level, so level 10 fills
        // it exactly. The bar itself starts with no width.
        Place(Box(name + "BarBack", page, Border), 24, y, 40, 20);
        var bar = Place(Box(name + "Bar", page, Accent), 24, y, 0, 20).GetComponent<Image>()!;
        y += 44f;
        var add = Button(page, "Add" + name, "+ 1 LEVEL", 24, y, 512, 60, Accent, dark: true);
        // The press goes straight to the shop's method; neither the balance nor the level is
        // checked here.
        add.OnClick.AddListener(buy);
        y += 76f;
        return (slider, add, bar);
    }

    /// <summary>
    /// Builds a colour area of 360 × 150, a hue strip under it, a large swatch on the right and a
    /// row of ready-made colours. It moves y by 208 + 56 = 264 in all and returns the picker for
    /// the caller to store.
    /// </summary>
    private static ColorPicker Picker(Transform page, ref float y)
    {
        var holder = Place(Box("ColorPicker", page, Color.Clear), 24, y, 512, 200);
        var picker = holder.AddComponent<ColorPicker>();
        picker.SaturationValueArea = Place(Box("SaturationValue", holder.Transform, Color.White), 0, 0, 360, 150).GetComponent<RectTransform>();
        picker.HueStrip = Place(Box("Hue", holder.Transform, Color.White), 0, 164, 360, 30).GetComponent<RectTransform>();
        var sv = Box("SvHandle", picker.SaturationValueArea!.Transform, TextColor);
        // The handles get only a size here; the picker receives them by reference along with the
        // areas they belong to.
        sv.GetComponent<RectTransform>()!.SizeDelta = new Vector2(16f, 16f);
        picker.SaturationValueHandle = sv.GetComponent<RectTransform>();
        var hue = Box("HueHandle", picker.HueStrip!.Transform, TextColor);
        hue.GetComponent<RectTransform>()!.SizeDelta = new Vector2(8f, 36f);
        picker.HueHandle = hue.GetComponent<RectTransform>();
        var swatch = Place(Box("Swatch", holder.Transform, Color.White), 380, 0, 132, 194).GetComponent<Image>()!;
        // The swatch copies the picker's colour on update, so it follows drags, ready-made colours
        // and values set from code without any listener.
        var follow = holder.AddComponent<PickerSwatch>();
        (follow.picker, follow.swatch) = (picker, swatch);
        y += 208f;
        // Ready-made colours: a press sets the picker, and the open category paints with it.
        float step = Inner / Swatches.Length;
        for (int i = 0; i < Swatches.Length; i++)
        {
            // Copied per pass because the listener runs later: reading Swatches[i] there would use
            // the loop's final i, which is past the end. Ten colours give a step of 512 / 10 =
            // 51.2 and chips 45.2 wide.
            var colour = Swatches[i];
            var chip = Place(Box("Swatch" + i.ToString(CultureInfo.InvariantCulture), page, colour), 24 + i * step, y, step - 6f, 40);
            chip.GetComponent<Image>()!.CornerRadius = 6f;
            var button = chip.AddComponent<Button>();
            button.TargetGraphic = chip.GetComponent<Image>();
            button.OnClick.AddListener(() => picker.Color = colour);
        }
        y += 56f;
        return picker;
    }

    /// <summary>
    /// Builds a row with a name, a value text and a track, 72 high in all. When valueText is given,
    /// it receives the value label and the caller takes over its text; otherwise the slider keeps
    /// the label up to date itself.
    /// </summary>
    private static Slider LabelledSlider(Transform page, string name, float min, float max, float value, ref float y, bool whole = false, Action<UiText>? valueText = null)
    {
        Label(page, name + "Label", name, 24, y, 300, 32, 24, color: Hex(0x9AA3AF));
        var shown = Label(page, name + "Value", value.ToString("F1", CultureInfo.InvariantCulture), 436, y, 100, 32, 24, anchor: TextAnchor.UpperRight);
        valueText?.Invoke(shown);
        var track = Place(Box(name, page, Border), 24, y + 40, 512, 14);
        var slider = track.AddComponent<Slider>();
        var fill = Box("Fill", track.Transform, Secondary);
        fill.GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
        slider.FillRect = fill.GetComponent<RectTransform>();
        var handle = Box("Handle", track.Transform, TextColor);
        handle.GetComponent<RectTransform>()!.SizeDelta = new Vector2(26f, 26f);
        slider.HandleRect = handle.GetComponent<RectTransform>();
        // The limits and rounding are set before the value, so the start value is measured against
        // this slider's range and not the component's defaults. Setting it without notifying keeps
        // construction from looking like a player's change.
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(value);
        // Whole sliders show no decimals, others two, with a point as separator whatever the
        // system's language.
        if (valueText is null) slider.OnValueChanged.AddListener(v => shown.Value = v.ToString(whole ? "F0" : "F2", CultureInfo.InvariantCulture));
        y += 72f;
        return slider;
    }

    private static Toggle LabelledToggle(Transform page, string name, ref float y)
    {
        // The toggle sits on the whole row, not just the small box, and the row's image is clear
        // so only the box, mark and text are seen.
        var row = Place(Box(name, page, Color.Clear), 24, y, 512, 44);
        var toggle = row.AddComponent<Toggle>();
        var check = Place(Box("Box", row.Transform, Border), 0, 2, 40, 40);
        toggle.Checkmark = Place(Box("Checkmark", check.Transform, Secondary), 8, 8, 24, 24).GetComponent<Image>();
        toggle.SetIsOnWithoutNotify(false);
        Label(row.Transform, "Label", name, 56, 0, 440, 44, 26, anchor: TextAnchor.MiddleLeft);
        y += 56f;
        return toggle;
    }

    /// <summary>
    /// Takes y by value because four of these stand side by side; the caller moves y once after the
    /// last.
    /// </summary>
    private static Toggle ModeToggle(Transform page, string name, float x, float y, ToggleGroup group, CustomizationShop shop, int mode)
    {
        var row = Place(Box(name, page, Field), x, y, 120, 48);
        var toggle = row.AddComponent<Toggle>();
        // The checkmark is a 4 pixel strip along the bottom edge (44 + 4 = 48), so an active mode
        // looks underlined.
        toggle.Checkmark = Place(Box("On", row.Transform, Secondary), 0, 44, 120, 4).GetComponent<Image>();
        toggle.SetIsOnWithoutNotify(false);
        toggle.Group = group;
        Label(row.Transform, "Label", name.ToUpperInvariant(), 0, 0, 120, 48, 22, anchor: TextAnchor.MiddleCenter);
        toggle.OnValueChanged.AddListener(on =>
        {
            // Going from Move to Roll fires both toggles. If Roll reports first, the shop is
            // already in Roll when Move reports off, and the comparison stops Move from resetting
            // it to none. Only switching off the mode still in use clears it.
            if (on) shop.DecaleCameraMode(mode);
            else if (shop.decalCameraMode == mode) shop.DecaleCameraMode(CustomizationShop.DecalModeNone);
        });
        return toggle;
    }

    private static InputField Input(Transform page, ref float y)
    {
        var box = Place(Box("Plate", page, Field), 24, y, 512, 64);
        Place(Box("Underline", box.Transform, Secondary), 0, 60, 512, 4);
        var field = box.AddComponent<InputField>();
        field.TextComponent = Label(box.Transform, "Text", "", 16, 0, 480, 64, 30, anchor: TextAnchor.MiddleLeft);
        // Typed text is shown literally, so tags in a plate are not read as formatting.
        field.TextComponent.RichText = false;
        field.Placeholder = Label(box.Transform, "Placeholder", "PLATE TEXT", 16, 0, 480, 64, 30, color: UiPalette.Disabled, anchor: TextAnchor.MiddleLeft);
        // Room for the whole default plate, "KALDRIX DRIFT", and a little more.
        field.CharacterLimit = 16;
        y += 84f;
        return field;
    }

    /// <summary>
    /// A grid of choice tiles that wraps inside the page, every option on view: each tile shows the
    /// option's picture with its number in a corner, or its name when it has no picture.
    /// <paramref name="choose"/> gets the tile's 0-based position.
    /// </summary>
    private static void Choices(Transform page, string name, int count, Func<int, string> label, Func<int, Sprite?>? picture, Action<int> choose, ref float y, float tile)
    {
        Label(page, name + "Label", name, 24, y, 300, 32, 24, color: Hex(0x9AA3AF));
        y += 40f;
        // Counts how many tiles fit with gaps of 8; adding 8 to the width allows for the last tile
        // needing no gap. For a tile of 116 that is 520 / 124, so 4 columns with a step of 130 and
        // tiles 122 wide, which fill 4 × 130 - 8 = 512. A tile wider than the page still gets one
        // column.
        int columns = Math.Max(1, (int)((Inner + 8f) / (tile + 8f)));
        float step = (Inner + 8f) / columns;
        var grid = Place(Box(name + "Grid", page, Color.Clear), 24, y, Inner, 0);
        // The grid only holds the tiles, has no height of its own and must not take presses meant
        // for them.
        grid.GetComponent<Image>()!.RaycastTarget = false;
        for (int i = 0; i < count; i++)
        {
            // Each listener needs its own copy, since i has reached count by the time a tile is
            // pressed.
            int index = i;
            // The remainder picks the column and whole-number division the row: with 4 columns and
            // a tile of 116, i = 5 lands at x = 130, top = 124.
            float x = i % columns * step, top = i / columns * (tile + 8f);
            var sprite = picture?.Invoke(i);
            var button = Button(grid.Transform, name + label(i), sprite is null ? label(i) : "", x, top, step - 8f, tile, Field);
            if (sprite is not null)
            {
                var image = Place(Box("Picture", button.Transform, Color.White), 3, 3, step - 14f, tile - 6f).GetComponent<Image>()!;
                image.Sprite = sprite;
                // The picture covers nearly all of the tile, so it lets presses through to the
                // button beneath.
                image.RaycastTarget = false;
                Label(button.Transform, "Number", label(i), 6, tile - 24, step - 20f, 22, 16, bold: true, color: UiPalette.Text, anchor: TextAnchor.LowerLeft);
            }
            button.OnClick.AddListener(() => choose(index));
        }
        // Rounds up so a part-filled row counts: 10 tiles in 4 columns give 13 / 4 = 3 rows. With
        // no tiles there are 0 rows, and y moves only by the closing 16.
        int rows = (count + columns - 1) / columns;
        y += rows * (tile + 8f) + 16f;
    }

    /// <summary>
    /// A box with a centred label over its full area. Set dark for bright fills such as Accent,
    /// where the normal text colour would be hard to read.
    /// </summary>
    private static Button Button(Transform parent, string name, string label, float x, float y, float w, float h, Color color, bool dark = false)
    {
        var go = Place(Box(name, parent, color), x, y, w, h);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = go.GetComponent<Image>();
        Label(go.Transform, "Label", label, 0, 0, w, h, 24, bold: true, color: dark ? UiPalette.DarkText : TextColor, anchor: TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>
    /// Creates an unplaced coloured rectangle. It always carries a RectTransform and an Image,
    /// which the callers fetch without a null check.
    /// </summary>
    private static GameObject Box(string name, Transform parent, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>().Color = color;
        return go;
    }

    /// <summary>
    /// Turns the panel's downward y into the engine's upward one: (24, 80) becomes (24, -80) from
    /// the parent's top-left corner. The object must already have a RectTransform; it is returned
    /// so calls can be chained.
    /// </summary>
    private static GameObject Place(GameObject go, float x, float y, float w, float h)
    {
        go.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h), new Vector2(0f, 1f));
        return go;
    }

    private static UiText Label(Transform parent, string name, string value, float x, float y, float w, float h, float size,
        bool bold = false, Color? color = null, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<UiText>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color ?? TextColor;
        text.Alignment = anchor;
        // Labels lie on top of buttons and toggles, so they must not catch the pointer.
        text.RaycastTarget = false;
        Place(go, x, y, w, h);
        return text;
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1 and ignores any higher bits: 0xFFC400 gives 1, 196
    /// / 255 ≈ 0.77 and 0.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
