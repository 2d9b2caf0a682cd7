using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>The shop's widgets, by kind; any may be absent.</summary>
public sealed class CustomizeUI
{
    // Category buttons gated by the car's capability flags.
    public Button? BodyColor, GlassColor, WheelColor, BodyPattern, BodyDecale, CarRim, CarSpoiller, CarRoof, CarHood;

    public Toggle? decalRotate, decalMove, decalSize, decalFree, PoliceFlasher, ExhaustSuperCharger, ExhaustTurboCharger, SmokeColorRandom, SmokePreview;

    public Slider? BodyColorRef, GlassColorRef, RimColorRef, GlassColorAlpha, WheelTexMode, LightMode, LightTimer,
        DecaleAlpha, DecaleRefStrength, CamberValue, SupValue, DisValue, ExtraSpeed, ExtraBrake, ExtraNitro;

    public ColorPicker? BodyColorPicker, RimColorPicker, GlassColorPicker, SmokeColorPicker, LightColorPicker, DecalColorPicker;

    public UiText? maxDecals, currentExhaust, SupSliderT, CamberSliderT, DistanceSliderT;

    public Button? decalPaint, decalNew, AddExSpeed, AddExBrake, AddExNitro;

    public InputField? plateInput;

    /// <summary>The category button gated by a flag, or null for categories without one.</summary>
    public Button? CategoryButton(Customize category) => category switch
    {
        Customize.BodyColor => BodyColor,
        Customize.GlassColor => GlassColor,
        Customize.WheelColor => WheelColor,
        Customize.BodyPattern => BodyPattern,
        Customize.BodyDecale => BodyDecale,
        Customize.CarRim => CarRim,
        Customize.CarSpoiller => CarSpoiller,
        Customize.CarRoof => CarRoof,
        Customize.CarHood => CarHood,
        _ => null,
    };
}

/// <summary>The garage's performance read-outs the shop writes.</summary>
public sealed class GarageGUI
{
    public Slider? VehicleSpeed, VehicleBraking, VehicleNitro;
    public Image? extraSpeed, extraBrake, extraNitro;
    public UiText? VehicleNumber;

    /// <summary>The panel shown when a purchase cannot be paid.</summary>
    public GameObject? EnoughMoney;
}
