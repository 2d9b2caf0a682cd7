using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Game.Vehicles;

// The setters the shop drives. Each applies its values to the model at once and stores them; none
// checks the capability flags (the shop disables what a model does not support). The shop calls some
// of them every frame, so they build no strings and allocate nothing.
public sealed partial class VehicleProperties
{
    /// <summary>Suspension axle numbers of <see cref="SetSupCamber"/>.</summary>
    public const int FrontAxle = 0, RearAxle = 1;

    /// <summary>Ground surface whose smoke the record colours.</summary>
    public const int SmokeGroundIndex = 0;

    private CarKeys? _keys;
    private CarLight[]? _lights;

    /// <summary>This car's keys, rebuilt if <see cref="vehicleId"/> changed.</summary>
    public CarKeys RecordKeys => _keys is { } k && ReferenceEquals(k.VehicleId, vehicleId) ? k : _keys = new CarKeys(vehicleId);

    private static PreferenceStore Store => Preferences.Game;

    /// <summary>Adds <paramref name="value"/> to the speed upgrade level and stores it.</summary>
    public void SetExtraSpeed(int value)
    {
        extraSpeed += value;
        Store.SetInt(RecordKeys.ExtraSpeed, extraSpeed);
    }

    /// <summary>Adds <paramref name="value"/> to the brake upgrade level and stores it.</summary>
    public void SetExtraBrake(int value)
    {
        extrabrake += value;
        Store.SetInt(RecordKeys.ExtraBrake, extrabrake);
    }

    /// <summary>Adds <paramref name="value"/> to the nitro upgrade level and stores it.</summary>
    public void SetExtraNitro(int value)
    {
        extraNitro += value;
        Store.SetInt(RecordKeys.ExtraNitro, extraNitro);
    }

    /// <summary>Fits spoiler <paramref name="value"/> (0 is none in the shared lists) and stores it.</summary>
    public void SelectSpoiller(int value)
    {
        currentSpoiller = value;
        Store.SetInt(RecordKeys.Spoiller, value);
        Attach(PartsCatalogue.Instance.spoillers, value, spoillerPoint, spoillerSize);
    }

    /// <summary>Fits roof part <paramref name="value"/> and stores it.</summary>
    public void SelectRoof(int value)
    {
        currentRoof = value;
        Store.SetInt(RecordKeys.Roof, value);
        Attach(PartsCatalogue.Instance.roofs, value, roofPoint, roofSize);
    }

    /// <summary>Fits hood <paramref name="value"/> and stores it.</summary>
    public void SelectHood(int value)
    {
        currentHood = value;
        Store.SetInt(RecordKeys.Hood, value);
        Attach(PartsCatalogue.Instance.hoods, value, hoodPoint, hoodSize);
    }

    /// <summary>Paints the body: colour, reflection strength and paint finish.</summary>
    public void SetBodyColor(Color color, float reflection, int currentPaint)
    {
        currentBodyColor = color;
        currentBodyRef = reflection;
        currentBodyPaint = currentPaint;
        var store = Store;
        var keys = RecordKeys;
        store.SetInt(keys.BodyPaint, currentPaint);
        store.SetColor(keys.BodyColor, color.ToVector4());
        store.SetFloat(keys.BodyRef, reflection);
        if (bodyMat is not null) CarPaint.Apply(bodyMat, color, reflection, currentPaint);
    }

    /// <summary>Tints the windows with the colour of <paramref name="color"/> at opacity <paramref name="alpha"/>.</summary>
    public void SetGlassColor(Color color, float alpha, float reflection)
    {
        currentGlassColor = color.WithAlpha(alpha);
        currentGlassRef = reflection;
        var store = Store;
        store.SetColor(RecordKeys.GlassColor, currentGlassColor.ToVector4());
        store.SetFloat(RecordKeys.GlassRef, reflection);
        if (glassMat is not null)
        {
            glassMat.SetColor(Engine.MaterialProperty.DiffuseColor, currentGlassColor);
            glassMat.SetFloat(Engine.MaterialProperty.ReflectionStrength, reflection);
        }
    }

    /// <summary>Lays pattern <paramref name="value"/> over the body paint.</summary>
    public void SetBodyPattern(int value)
    {
        currentPattern = value;
        if (bodyMat is not null) CarPaint.ApplyPattern(bodyMat, value);
        Store.SetInt(RecordKeys.Pattern, value);
    }

    /// <summary>Paints the rims: colour, reflection strength and paint finish.</summary>
    public void SetRimColor(Color color, float reflection, int currentPaint)
    {
        currentRimColor = color;
        currentRimRef = reflection;
        currentRimPaint = currentPaint;
        var store = Store;
        var keys = RecordKeys;
        store.SetInt(keys.RimPaint, currentPaint);
        store.SetColor(keys.RimColor, color.ToVector4());
        store.SetFloat(keys.RimRef, reflection);
        if (rimMat is not null) CarPaint.Apply(rimMat, color, reflection, currentPaint);
    }

    /// <summary>Fits rim model <paramref name="wheel"/> with tyre texture <paramref name="tex"/>.</summary>
    public void CahngeWheelTex(int wheel, int tex)
    {
        currentWheel = wheel;
        currentWheelTex = tex;
        ChangeWheels(wheel, tex);
        Store.SetInt(RecordKeys.RimTex, tex);
        Store.SetInt(RecordKeys.Wheel, wheel);
    }

    /// <summary>
    /// Colours the tyre smoke; <paramref name="active"/> holds the throttle open with the car frozen,
    /// the garage's smoke preview.
    /// </summary>
    public void SetSmokeColor(Color color, bool randomColor, bool active)
    {
        currentSmokeColor = color;
        currentRandomSmokeColor = randomColor;
        if (carController is { } car)
        {
            CarCustomization.SetSmokeColor(car, SmokeGroundIndex, color, randomColor);
            CarCustomization.SetSmokeParticle(car, active);
        }
        Store.SetColor(RecordKeys.SmokeColor, color.ToVector4());
        Store.SetBool(RecordKeys.SmokeColorRandom, randomColor);
    }

    /// <summary>Headlight colour, flash speed and mode (0 steady, 1 blink, 2 double flash), and the police flasher.</summary>
    public void SetLightColor(Color color, float timer, int mode, bool flasher)
    {
        currentLightColor = color;
        currentLightTimer = timer;
        currentLightMode = mode;
        currentLightFlasher = flasher;
        ApplyHeadlights(color, timer, mode);
        var store = Store;
        var keys = RecordKeys;
        store.SetColor(keys.LightColor, color.ToVector4());
        store.SetFloat(keys.LightTimer, timer);
        store.SetInt(keys.LightMode, mode);
        store.SetBool(keys.LightFlasher, flasher);
        if (policeLights is not null && policeLights.ActiveSelf != flasher) policeLights.SetActive(flasher);
    }

    /// <summary>
    /// Suspension, camber and wheel distance of one axle (<see cref="FrontAxle"/> or <see cref="RearAxle"/>);
    /// any other axle number changes nothing.
    /// </summary>
    public void SetSupCamber(int curWheels, float sup, float camber, float dis)
    {
        var store = Store;
        var keys = RecordKeys;
        switch (curWheels)
        {
            case FrontAxle:
                currentSupFront = sup;
                currentCamberFront = camber;
                currentDisFront = dis;
                ApplyAxle(front: true, sup, camber, dis);
                store.SetFloat(keys.CamberFront, camber);
                store.SetFloat(keys.SupFront, sup);
                store.SetFloat(keys.DisFront, dis);
                break;
            case RearAxle:
                currentSupRear = sup;
                currentCamberRear = camber;
                currentDisRear = dis;
                ApplyAxle(front: false, sup, camber, dis);
                store.SetFloat(keys.CamberRear, camber);
                store.SetFloat(keys.SupRear, sup);
                store.SetFloat(keys.DisRear, dis);
                break;
        }
    }

    /// <summary>Shows <paramref name="text"/> on the plate and stores it.</summary>
    public void SetPlateText(string text)
    {
        text ??= string.Empty;
        currentPlate = text;
        plateText = text;
        if (plateTextMesh is not null) plateTextMesh.text = text;
        Store.SetString(RecordKeys.Plate, text);
    }

    /// <summary>The record's value of one axle: (suspension, camber, distance).</summary>
    public (float Sup, float Camber, float Dis) AxleValues(int axle) => axle == FrontAxle
        ? (currentSupFront, currentCamberFront, currentDisFront)
        : (currentSupRear, currentCamberRear, currentDisRear);

    /// <summary>Fits the rim model and tyre texture on every wheel; the rim material replaces the model's own.</summary>
    public void ChangeWheels(int wheel, int tex)
    {
        if (carController is not { } car) return;
        var entries = PartsCatalogue.Instance.wheels;
        if ((uint)wheel >= (uint)entries.Count || entries[wheel].wheel is not { } model) return;
        CarCustomization.ChangeWheels(car, model, wheelSize);
        var tyre = VPM.manage is { } vpm ? VPM.Pick(vpm.wheelTextures, tex) : null;
        foreach (var w in car.allWheels)
            if (w.wheelModel is { } holder)
            {
                WheelMaterials.Apply(holder, rimMat, tyre);
                FitTyre(holder, w.Side, w.isFront ? frontTyreWidth : rearTyreWidth, w.isFront ? frontWheelInset : rearWheelInset);
            }
    }

    /// <summary>Gives a fitted wheel the model's tyre width and sets it in under its wing; the radius keeps <see cref="wheelSize"/>.</summary>
    private static void FitTyre(Transform holder, float side, float width, float inset)
    {
        if (width <= 0f) return;
        float across = width / Kaldrix.Content.Cars.WheelGenerator.Width;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var part = holder.GetChild(i);
            var scale = part.LocalScale;
            scale.X = scale.X < 0f ? -across : across;
            part.LocalScale = scale;
            part.LocalPosition = new Vector3(-side * inset, 0f, 0f);
        }
    }

    private void Attach(List<GameObject?> parts, int index, Transform? point, float size)
    {
        if (carController is not { } car || point is null) return;
        var model = (uint)index < (uint)parts.Count ? parts[index] : null;
        CarCustomization.ChangeSpoiller(car, model, point, size);
    }

    private void ApplyAxle(bool front, float sup, float camber, float dis)
    {
        if (carController is not { } car) return;
        foreach (var w in car.allWheels)
        {
            bool isFront = w == car.FrontLeftWheel || w == car.FrontRightWheel;
            if (isFront != front) continue;
            w.camber = camber;
            w.distance = dis;
            // Suspension travel is set on the four corner wheels only, as the car-physics helpers do.
            if (w == car.FrontLeftWheel || w == car.FrontRightWheel || w == car.RearLeftWheel || w == car.RearRightWheel)
                ApplySuspension(car, w, sup);
        }
    }

    private void ApplyHeadlights(Color color, float timer, int mode)
    {
        if (carController is not { } car) return;
        car.headLightTimerSpeed = timer;
        _lights ??= car.GameObject.GetComponentsInChildren<CarLight>(true);
        foreach (var light in _lights)
        {
            light.mode = mode;
            if (light.lightType == CarLightType.HeadlightLowBeam) light.color = color;
        }
    }

    /// <summary>Forgets the cached car lights, after lights were added to or removed from the model.</summary>
    public void RefreshLights() => _lights = null;
}
