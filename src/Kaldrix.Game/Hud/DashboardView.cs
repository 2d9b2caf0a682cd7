using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>Speedometer and rev counter of the player's car, bottom right.</summary>
public sealed class DashboardView : Behaviour
{
    private const float DialSize = 240f;
    private const float NeedleStart = 130f;
    private const float NeedleSweep = 260f;
    private RectTransform? _speedNeedle;
    private RectTransform? _rpmNeedle;
    private Text? _speedText;
    private int _shownSpeed = int.MinValue;

    /// <summary>Highest speed on the dial, km/h.</summary>
    public float maxDialSpeed = 280f;

    /// <summary>Highest engine speed on the dial.</summary>
    public float maxDialRpm = 8000f;

    protected override void Awake()
    {
        var t = Transform;
        var speedDial = Ui.Box(t, "Speed Dial", Ui.BottomRight, Vector2.Zero, new Vector2(DialSize), HudPalette.Panel);
        _speedNeedle = Ui.Box(speedDial.Transform, "Speed Needle", Ui.Center, Vector2.Zero, new Vector2(8f, 100f), HudPalette.Error).RectTransform;
        _speedNeedle!.Pivot = new Vector2(0.5f, 0f);
        _speedText = Ui.Label(speedDial.Transform, "Speed", Ui.Bottom, new Vector2(0f, 20f), new Vector2(200f, 60f), "0", 48f, bold: true);
        Ui.Label(speedDial.Transform, "Unit", Ui.Bottom, new Vector2(0f, 0f), new Vector2(200f, 30f), "KM/H", 20f, color: HudPalette.Disabled);
        var rpmDial = Ui.Box(t, "Rpm Dial", Ui.BottomRight, new Vector2(-DialSize - 20f, 0f), new Vector2(DialSize), HudPalette.Panel);
        _rpmNeedle = Ui.Box(rpmDial.Transform, "Rpm Needle", Ui.Center, Vector2.Zero, new Vector2(8f, 100f), HudPalette.Accent).RectTransform;
        _rpmNeedle!.Pivot = new Vector2(0.5f, 0f);
        Ui.Label(rpmDial.Transform, "Unit", Ui.Bottom, new Vector2(0f, 10f), new Vector2(200f, 30f), "RPM x1000", 20f, color: HudPalette.Disabled);
    }

    protected override void LateUpdate()
    {
        var car = AIControl.CurrentVehicle;
        if (car is null) return;
        float speed = MathF.Abs(car.speed);
        SetNeedle(_speedNeedle, speed / maxDialSpeed);
        SetNeedle(_rpmNeedle, EngineRpm(car) / maxDialRpm);
        int shown = (int)speed;
        if (shown != _shownSpeed && _speedText is not null)
        {
            _shownSpeed = shown;
            _speedText.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static float EngineRpm(CarPhysics.CarController car) => 800f + MathF.Abs(car.speed) * 25f;

    private static void SetNeedle(RectTransform? needle, float fraction)
    {
        if (needle is null) return;
        float angle = NeedleStart - NeedleSweep * Mathf.Clamp01(fraction);
        needle.Transform.LocalRotation = Quat.Euler(0f, 0f, angle - 90f);
    }
}
