using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Vehicles.Shop;

// Buying upgrade levels, and loading the controls from the garage car.
public sealed partial class CustomizationShop
{
    /// <summary>Garage ratings are shown divided by this.</summary>
    public const float RatingScale = 100f;

    private void BuyUpgrade(UpgradeKind kind)
    {
        if (currentCarP is not { } car) return;
        // With no garage there is no balance to charge, so the purchase ends as it does for too
        // few coins, before the car is touched.
        if (Garage is null || !UpgradeRules.CanPay(Garage.Coins))
        {
            MenuGUI.EnoughMoney?.SetActive(true);
            return;
        }
        switch (kind)
        {
            case UpgradeKind.Speed: car.SetExtraSpeed(1); break;
            case UpgradeKind.Brake: car.SetExtraBrake(1); break;
            case UpgradeKind.Nitro: car.SetExtraNitro(1); break;
        }
        // Read after the setter has run, so the slider, bar and button show the level the car
        // really has now.
        int level = Level(car, kind);
        var (slider, bar, button) = UpgradeWidgets(kind);
        slider?.SetValueWithoutNotify(level);
        PlaceBar(bar, level);
        if (!UpgradeRules.CanAdd(level) && button is not null) button.Interactable = false;
        // SaveCoin takes a change to the balance, not a new balance, hence the minus sign.
        Garage.SaveCoin(-UpgradeRules.PricePerLevel);
    }

    /// <summary>Loads the controls from the garage car; the car's loader calls it whenever a garage car is created.</summary>
    public void CurrentCustomizePanelSet()
    {
        if (currentCarP is not { } car) return;
        var ui = CustomizeUI;
        foreach (var category in CategoryTable.FlaggedButtons)
            if (ui.CategoryButton(category) is { } button) button.Interactable = CategoryTable.Supported(category, car);

        // The body picker starts at the car's own paint, so opening PAINT keeps a fresh car's factory
        // colour instead of painting it white. The other pickers, the glass reflection and the two paint
        // indices are deliberately not loaded: opening those categories applies what the controls hold.
        if (ui.BodyColorPicker is { } bodyPicker) bodyPicker.Color = car.currentBodyColor.WithAlpha(1f);
        ui.BodyColorRef?.SetValueWithoutNotify(car.currentBodyRef);
        currentPattern = car.currentPattern;
        ui.GlassColorAlpha?.SetValueWithoutNotify(car.currentGlassColor.A);
        ui.RimColorRef?.SetValueWithoutNotify(car.currentRimRef);
        ui.WheelTexMode?.SetValueWithoutNotify(car.currentWheelTex);
        currentRim = car.currentWheel;
        ui.LightTimer?.SetValueWithoutNotify(car.currentLightTimer);
        ui.LightMode?.SetValueWithoutNotify(car.currentLightMode);

        var gui = MenuGUI;
        gui.VehicleSpeed?.SetValueWithoutNotify(car.vehiclePower.speed / RatingScale);
        gui.VehicleBraking?.SetValueWithoutNotify(car.vehiclePower.braking / RatingScale);
        gui.VehicleNitro?.SetValueWithoutNotify(car.vehiclePower.nitro / RatingScale);

        foreach (var kind in Upgrades)
        {
            int level = Level(car, kind);
            var (slider, bar, button) = UpgradeWidgets(kind);
            slider?.SetValueWithoutNotify(level);
            if (button is not null) button.Interactable = UpgradeRules.CanAdd(level);
            PlaceBar(bar, level);
        }

        ui.plateInput?.SetTextWithoutNotify(car.currentPlate);
        ui.SmokeColorRandom?.SetIsOnWithoutNotify(car.currentRandomSmokeColor);
        if (ui.currentExhaust is { } exhaust) exhaust.Value = ExhaustText(car.currentExhaust + 1);

        if (ChargerToggles.Shown(car.currentExhaustCharger) is var (super, turbo))
        {
            ui.ExhaustSuperCharger?.SetIsOnWithoutNotify(super);
            ui.ExhaustTurboCharger?.SetIsOnWithoutNotify(turbo);
        }

        if (currentWheels is VehicleProperties.FrontAxle or VehicleProperties.RearAxle)
        {
            var (sup, camber, dis) = car.AxleValues(currentWheels);
            ui.SupValue?.SetValueWithoutNotify(sup);
            ui.CamberValue?.SetValueWithoutNotify(camber);
            ui.DisValue?.SetValueWithoutNotify(dis);
        }

        if (gui.VehicleNumber is { } number && Garage is { } garage)
            number.Value = (garage.VehicleNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static readonly UpgradeKind[] Upgrades = [UpgradeKind.Speed, UpgradeKind.Brake, UpgradeKind.Nitro];

    /// <summary>
    /// Nitro is the default case here and in UpgradeWidgets, so a new kind needs its own arm in
    /// both, and a case in BuyUpgrade.
    /// </summary>
    private static int Level(VehicleProperties car, UpgradeKind kind) => kind switch
    {
        UpgradeKind.Speed => car.extraSpeed,
        UpgradeKind.Brake => car.extrabrake,
        _ => car.extraNitro,
    };

    private (Slider? Slider, Image? Bar, Button? Add) UpgradeWidgets(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Speed => (CustomizeUI.ExtraSpeed, MenuGUI.extraSpeed, CustomizeUI.AddExSpeed),
        UpgradeKind.Brake => (CustomizeUI.ExtraBrake, MenuGUI.extraBrake, CustomizeUI.AddExBrake),
        _ => (CustomizeUI.ExtraNitro, MenuGUI.extraNitro, CustomizeUI.AddExNitro),
    };

    private static void PlaceBar(Image? bar, int level)
    {
        if (bar?.GameObject.GetComponent<RectTransform>() is not { } rect) return;
        // A page laid out right to left hangs the bar from its right edge, so it grows leftwards.
        var position = UpgradeRules.BarPosition(level);
        if (rect.Pivot.X > 0.5f) position.X = -position.X;
        rect.AnchoredPosition = position;
        rect.SizeDelta = UpgradeRules.BarSize(level);
    }
}
