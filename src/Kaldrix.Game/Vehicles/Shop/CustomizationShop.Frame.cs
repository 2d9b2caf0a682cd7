/*
 * Applies the open category's controls to the garage car once per frame. Update picks the path:
 * CategoryFrame while the customise panel is shown, GarageLights while the vehicle-selection panel
 * is shown, and nothing when neither is. CategoryFrame switches on carCustomize and reads the
 * widgets afresh, with a fallback for an absent one, so most controls need no change listener. The
 * Outside case undoes what the categories did to the camera, lights, decal painter, exhaust volume
 * and room. The _shown fields remember the last output, so labels and room renderers are written
 * only when it changes.
 */
using System.Globalization;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Shop;

// The per-frame work of the open category.
public sealed partial class CustomizationShop
{
    protected override void Update()
    {
        if (currentCarP is not { IsDestroyed: false } car) return;
        bool shown = Garage?.CustomizePanelShown ?? true;
        if (shown) CategoryFrame(car);
        else if (Garage?.SelectVehiclePanelShown ?? false) GarageLights(car);
    }

    private void CategoryFrame(VehicleProperties car)
    {
        var ui = CustomizeUI;
        // A null angle leaves the limit set earlier in place; the camera applies the limit when it
        // clamps its angle in LateUpdate.
        if (CategoryTable.MaxVerticalAngle(carCustomize) is { } limit && orbitCamera is { } orbit) orbit.maxVerticalAngle = limit;
        switch (carCustomize)
        {
            case Customize.Outside:
                OutsideFrame();
                break;
            case Customize.BodyColor:
                car.SetBodyColor(PickerColor(ui.BodyColorPicker, InitialBodyColor), SliderValue(ui.BodyColorRef, 0f), currentBodyPaint);
                break;
            case Customize.BodyPattern:
                car.SetBodyPattern(currentPattern);
                break;
            case Customize.BodyDecale:
                DecalFrame(car);
                break;
            case Customize.GlassColor:
                car.SetGlassColor(PickerColor(ui.GlassColorPicker, InitialGlassColor), SliderValue(ui.GlassColorAlpha, 0f), SliderValue(ui.GlassColorRef, 0f));
                break;
            case Customize.WheelColor:
                car.SetRimColor(PickerColor(ui.RimColorPicker, InitialRimColor), SliderValue(ui.RimColorRef, 0f), currentRimPaint);
                break;
            case Customize.SmokeColor:
                car.SetSmokeColor(PickerColor(ui.SmokeColorPicker, InitialSmokeColor), ui.SmokeColorRandom?.IsOn ?? false, priviewSmoke);
                car.SetExhaustVolume(ExhaustVolumeOpen);
                break;
            case Customize.LightColor:
                // High beams and indicators are forced on here so the lamps being coloured are
                // lit; GarageLights switches them off again.
                if (car.carController is { } controller)
                {
                    controller.highBeamHeadLightsOn = true;
                    controller.indicatorsOn = IndicatorsOn.All;
                }
                car.SetLightColor(PickerColor(ui.LightColorPicker, InitialLightColor), SliderValue(ui.LightTimer, car.currentLightTimer),
                    (int)SliderValue(ui.LightMode, 0f), ui.PoliceFlasher?.IsOn ?? false);
                break;
            case Customize.CarPlate:
                if (ui.plateInput is { } plate) car.SetPlateText(plate.Text);
                break;
            case Customize.CarSupCamber:
                SuspensionFrame(car);
                break;
            case Customize.CarExust:
                car.SetExhaustVolume(ExhaustVolumeOpen);
                // Up to two charger changes come back, and a null one is skipped, so the car keeps
                // its current charger unless a toggle calls for another.
                var (first, second) = ChargerToggles.Applied(ui.ExhaustSuperCharger?.IsOn ?? false, ui.ExhaustTurboCharger?.IsOn ?? false);
                if (first is { } charger) car.SetExhaustCharge(charger);
                if (second is { } turbo) car.SetExhaustCharge(turbo);
                break;
        }
    }

    private void SuspensionFrame(VehicleProperties car)
    {
        var ui = CustomizeUI;
        float sup = SliderValue(ui.SupValue, 0f), camber = SliderValue(ui.CamberValue, 0f), dis = SliderValue(ui.DisValue, 0f);
        // The flag stays false until CurrentWheels has loaded the chosen axle's values, so the
        // sliders' starting values are not written to the car. The labels below update either way.
        if (supCamberChanged) car.SetSupCamber(currentWheels, sup, camber, dis);
        ShowOneDecimal(ui.CamberSliderT, camber, ref _shownCamber);
        ShowOneDecimal(ui.SupSliderT, sup, ref _shownSup);
        ShowOneDecimal(ui.DistanceSliderT, dis, ref _shownDis);
    }

    private static void ShowOneDecimal(Engine.UI.Text? label, float value, ref float shown)
    {
        // The remembered values start as NaN, which equals nothing, so the first call writes the
        // label. A missing label returns before the value is stored, so one assigned later is
        // still filled.
        if (label is null || shown == value) return;
        shown = value;
        label.Value = value.ToString("F1", CultureInfo.InvariantCulture);
    }

    private void OutsideFrame()
    {
        if (mainCamera is { } cam) cam.ClearFlags = CameraClearFlags.Sky;
        if (decalPaint is { } painter)
        {
            if (painter.GameObject.ActiveSelf) painter.GameObject.SetActive(false);
            if (orbitCamera is { } orbitParent && painter.Transform.Parent != orbitParent.Transform) painter.Transform.SetParent(orbitParent.Transform, false);
        }
        if (currentCarP is { carController: { } car } vp) GarageLights(vp, car);
        if (orbitCamera is { } orbit)
        {
            orbit.maxVerticalAngle = CategoryTable.OutsideMaxVerticalAngle;
            // Drags add to the pan velocity in LateUpdate, so what is left of a pan is cleared
            // every frame here; the orbit velocity is kept and the camera can go on turning.
            orbit.panVelocity = default;
        }
        SetDecalToggles(false, null);
        currentCarP?.SetExhaustVolume(ExhaustVolumeGarage);
        ShowRoom(true);
    }

    private static void GarageLights(VehicleProperties vp, CarController car)
    {
        car.indicatorsOn = IndicatorsOn.Off;
        car.lowBeamHeadLightsOn = true;
        car.highBeamHeadLightsOn = false;
        _ = vp;
    }

    private static void GarageLights(VehicleProperties vp)
    {
        if (vp.carController is { } car) GarageLights(vp, car);
        vp.SetExhaustVolume(ExhaustVolumeGarage);
    }

    private void ShowRoom(bool show)
    {
        // Null at the start matches neither value, so the first call sets the renderers. One added
        // to garageMesh afterwards keeps its own state until show next changes.
        if (_roomShown == show) return;
        _roomShown = show;
        foreach (var r in garageMesh) r.Enabled = show;
    }
}
