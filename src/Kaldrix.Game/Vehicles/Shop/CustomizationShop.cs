using System.Globalization;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Vehicles.Decals;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>
/// The garage's customisation shop: the open category, the controls' state and the operations the
/// controls call. While a category is open its setter runs every frame from the controls, so every
/// change shows and is stored at once. Only the three performance upgrades cost coins.
/// </summary>
public sealed partial class CustomizationShop : Behaviour
{
    /// <summary>Master volume of the exhaust sound while a sound category is open.</summary>
    public const float ExhaustVolumeOpen = 1f;

    /// <summary>Master volume of the exhaust sound in the garage otherwise.</summary>
    public const float ExhaustVolumeGarage = 0.5f;

    /// <summary>Text before the exhaust number.</summary>
    public const string CurrentExhaustPrefix = "CURRENT: ";

    /// <summary>Picker colours set when the menu starts.</summary>
    public static readonly Color InitialBodyColor = Color.White, InitialRimColor = Color.White, InitialGlassColor = Color.Black,
        InitialSmokeColor = Color.White, InitialLightColor = Color.White, InitialDecalColor = Color.Black;

    /// <summary>The live shop of the menu scene.</summary>
    public static CustomizationShop? manage { get; private set; }

    public Customize carCustomize = Customize.Outside;
    public VehicleProperties? currentCarP;
    public int currentExhaust;
    public int currentWheels;
    public bool supCamberChanged;
    public int currentPattern;
    public int currentRim = 1;
    public int currentRimPaint;
    public int currentBodyPaint;
    public int currentDecal = 1;
    public int decalCameraMode;
    public bool priviewSmoke;
    public GarageOrbitCamera? orbitCamera;
    public readonly List<MeshRenderer> garageMesh = new();
    public DecalePaint? decalPaint;

    /// <summary>The garage's main camera, whose clearing the decal category changes.</summary>
    public Camera? mainCamera;

    /// <summary>Background of the decal category, in place of the room.</summary>
    public Color decalBackground = new(0.055f, 0.067f, 0.086f);

    public CustomizeUI CustomizeUI { get; } = new();
    public GarageGUI MenuGUI { get; } = new();

    /// <summary>The menu the shop lives in; without one, upgrades cannot be paid and the panel counts as shown.</summary>
    public IShopGarage? Garage { get; set; }

    private bool? _roomShown;
    private float _shownSup = float.NaN, _shownCamber = float.NaN, _shownDis = float.NaN;
    private int _shownDecals = -1;

    protected override void Awake() => manage = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manage, this)) manage = null;
    }

    protected override void Start()
    {
        carCustomize = Customize.Outside;
        var ui = CustomizeUI;
        ui.BodyColorPicker?.SetColorWithoutNotify(InitialBodyColor);
        ui.RimColorPicker?.SetColorWithoutNotify(InitialRimColor);
        ui.GlassColorPicker?.SetColorWithoutNotify(InitialGlassColor);
        ui.SmokeColorPicker?.SetColorWithoutNotify(InitialSmokeColor);
        ui.LightColorPicker?.SetColorWithoutNotify(InitialLightColor);
        ui.DecalColorPicker?.SetColorWithoutNotify(InitialDecalColor);
    }

    /// <summary>Opens category <paramref name="current"/> (a <see cref="Customize"/> value).</summary>
    public void CustomizeSelect(int current)
    {
        var next = (Customize)current;
        // A preview belongs to its category: the decal painter, the hidden room, the smoke burnout, the
        // rev pedal and the flashing lights all end when the category closes, whichever opens next.
        if (next != carCustomize && carCustomize != Customize.Outside) EndPreviews();
        carCustomize = next;
    }

    private void EndPreviews()
    {
        if (priviewSmoke)
        {
            priviewSmoke = false;
            // The switch shows whether the preview runs, so it is cleared with it.
            CustomizeUI.SmokePreview?.SetIsOnWithoutNotify(false);
            if (currentCarP is { } car) car.SetSmokeColor(PickerColor(CustomizeUI.SmokeColorPicker, InitialSmokeColor), CustomizeUI.SmokeColorRandom?.IsOn ?? false, false);
        }
        GasPedal(0f);
        OutsideFrame();
    }

    /// <summary>Fits spoiler <paramref name="value"/>.</summary>
    public void CurrentSpoiller(int value) => currentCarP?.SelectSpoiller(value);

    /// <summary>Fits roof part <paramref name="value"/>.</summary>
    public void CurrentRoof(int value) => currentCarP?.SelectRoof(value);

    /// <summary>Fits hood <paramref name="value"/>.</summary>
    public void CurrentHood(int value) => currentCarP?.SelectHood(value);

    /// <summary>Chooses exhaust number <paramref name="value"/> (1-based) and shows it.</summary>
    public void CurrentExhaustSound(int value)
    {
        currentExhaust = value;
        currentCarP?.SetExhaust(value - 1);
        if (CustomizeUI.currentExhaust is { } text) text.Value = ExhaustText(value);
    }

    /// <summary>The rev pedal: the garage car's throttle and clutch.</summary>
    public void GasPedal(float value)
    {
        if (currentCarP?.carController is not { } car) return;
        car.gasInput = value;
        car.clutchInput = value;
    }

    /// <summary>
    /// Chooses the suspension axle (0 front, 1 rear). The sliders first take the axle's values, and only
    /// then may the per-frame work write them back, so one axle's values never land on the other.
    /// </summary>
    public void CurrentWheels(int value)
    {
        supCamberChanged = false;
        if (carCustomize != Customize.CarSupCamber) return;
        if (value is VehicleProperties.FrontAxle or VehicleProperties.RearAxle && currentCarP is { } car)
        {
            var (sup, camber, dis) = car.AxleValues(value);
            CustomizeUI.SupValue?.SetValueWithoutNotify(sup);
            CustomizeUI.CamberValue?.SetValueWithoutNotify(camber);
            CustomizeUI.DisValue?.SetValueWithoutNotify(dis);
        }
        currentWheels = value;
        supCamberChanged = true;
    }

    /// <summary>Remembers the pattern choice; the pattern category applies it.</summary>
    public void CurrentPattern(int value) => currentPattern = value;

    /// <summary>Remembers the rim paint choice; the rim colour category applies it.</summary>
    public void SetCurrentRimPaint(int value) => currentRimPaint = value;

    /// <summary>Remembers the body paint choice; the body colour category applies it.</summary>
    public void SetCurrentBodyPaint(int value) => currentBodyPaint = value;

    /// <summary>Chooses decal picture <paramref name="value"/> (1-based).</summary>
    public void CurrentDecal(int value) => currentDecal = value;

    /// <summary>Fits rim model <paramref name="value"/>; only while the rim category is open.</summary>
    public void CurrentRim(int value)
    {
        if (carCustomize != Customize.CarRim) return;
        currentRim = value;
        currentCarP?.CahngeWheelTex(value, WheelTexture);
    }

    /// <summary>Puts the chosen tyre texture on the current rim; only while the rim colour category is open.</summary>
    public void ChangeWheelTexture()
    {
        if (carCustomize != Customize.WheelColor) return;
        currentCarP?.CahngeWheelTex(currentRim, WheelTexture);
    }

    /// <summary>Starts or stops the smoke preview: the car revs in place with its smoke showing.</summary>
    public void PreviewSmoke(bool value)
    {
        priviewSmoke = value;
        currentCarP?.SetSmokeColor(PickerColor(CustomizeUI.SmokeColorPicker, InitialSmokeColor), CustomizeUI.SmokeColorRandom?.IsOn ?? false, value);
    }

    /// <summary>Buys one speed level.</summary>
    public void ExtraCarSpeed() => BuyUpgrade(UpgradeKind.Speed);

    /// <summary>Buys one brake level.</summary>
    public void ExtraCarBrake() => BuyUpgrade(UpgradeKind.Brake);

    /// <summary>Buys one nitro level.</summary>
    public void ExtraCarNitro() => BuyUpgrade(UpgradeKind.Nitro);

    /// <summary>Opens the shop on its category list.</summary>
    public void Open() => carCustomize = Customize.Outside;

    /// <summary>Leaves any category: the room, lights and camera return to the garage's.</summary>
    public void Close()
    {
        if (carCustomize != Customize.Outside) EndPreviews();
        carCustomize = Customize.Outside;
        OutsideFrame();
    }

    /// <summary>The garage car changed: the shop edits <paramref name="car"/> from now on.</summary>
    public void SetCar(VehicleProperties? car)
    {
        currentCarP = car;
        if (car is not null) car.mainmenu = this;
    }

    internal static string ExhaustText(int number) =>
        string.Concat(CurrentExhaustPrefix, number.ToString(CultureInfo.InvariantCulture));

    private int WheelTexture => (int)(CustomizeUI.WheelTexMode?.Value ?? 0f);

    private static Color PickerColor(Engine.UI.ColorPicker? picker, Color fallback) => picker?.Color ?? fallback;

    private static float SliderValue(Engine.UI.Slider? slider, float fallback) => slider?.Value ?? fallback;
}
