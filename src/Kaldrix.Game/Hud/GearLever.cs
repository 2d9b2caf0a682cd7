using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The on-screen gear lever beside the driving controls: pushed up past half way it shifts the player's
/// car up a gear, pulled down past half way it shifts down; once per push, the lever springs back and
/// must come home before the next shift.
/// </summary>
public sealed class GearLever : Behaviour
{
    /// <summary>The lever's travel at which a push shifts.</summary>
    public const float ShiftAt = 0.5f;

    /// <summary>The lever counts as home again below this travel.</summary>
    public const float HomeBelow = 0.1f;

    public SlideControl? lever;

    /// <summary>A shift was made by the push that holds the lever now.</summary>
    public bool ChangedGear;

    /// <summary>Builds the lever under <paramref name="controls"/> (the on-screen controls' root).</summary>
    public static GearLever Create(Transform controls)
    {
        // Bottom left, under the mini-map and clear of the steering buttons.
        var slot = Ui.Box(controls, "Gear Lever", Ui.BottomLeft, new Vector2(40f, 12f), new Vector2(100f, 176f), HudPalette.Panel);
        Ui.Label(slot.Transform, "Up", Ui.Top, new Vector2(0f, -2f), new Vector2(90f, 32f), "+", 28f, bold: true, color: HudPalette.Disabled);
        Ui.Label(slot.Transform, "Down", Ui.Bottom, new Vector2(0f, 2f), new Vector2(90f, 32f), "-", 28f, bold: true, color: HudPalette.Disabled);
        var knob = Ui.Box(slot.Transform, "Knob", Ui.Center, Vector2.Zero, new Vector2(70f, 56f), HudPalette.Accent);
        var stick = slot.GameObject.AddComponent<SlideControl>();
        stick.Handle = knob.RectTransform;
        stick.Axis = SlideAxis.Vertical;
        stick.SpringBack = true;
        var gear = slot.GameObject.AddComponent<GearLever>();
        gear.lever = stick;
        return gear;
    }

    protected override void Update()
    {
        if (lever is null || AIControl.CurrentVehicle is not { } car) return;
        Push(lever.Vertical, car);
    }

    /// <summary>One frame of the lever at travel <paramref name="travel"/> (−1 down to 1 up) on <paramref name="car"/>.</summary>
    public void Push(float travel, CarController car)
    {
        if (MathF.Abs(travel) < HomeBelow)
        {
            ChangedGear = false;
            return;
        }
        if (ChangedGear) return;
        if (travel > ShiftAt)
        {
            car.GearShiftUp();
            ChangedGear = true;
        }
        else if (travel < -ShiftAt)
        {
            car.GearShiftDown();
            ChangedGear = true;
        }
    }
}
