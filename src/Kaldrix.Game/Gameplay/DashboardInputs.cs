using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Gameplay;

/// <summary>
/// The air suspension of the player's car: while its panel is open, the four buttons raise and lower
/// each axle by 0.04 a frame at full press, between 1 and 5, through the record's <see cref="VehicleProperties.SetSupCamber"/>.
/// </summary>
public sealed class DashboardInputs : Behaviour
{
    /// <summary>A full press moves the height by one part in this per frame.</summary>
    public const float StepDivisor = 25f;

    public const float MinHeight = 1f, MaxHeight = 5f;

    public Button? FrontUp, FrontDown, RearUp, RearDown;

    /// <summary>The buttons' panel; the suspension moves only while it is shown.</summary>
    public GameObject? PneumaticPanel;

    /// <summary>The player's car's customisation; found on the player's car when empty.</summary>
    public VehicleProperties? currentCarP;

    /// <summary>The height after one frame with the up and down buttons pressed by <paramref name="up"/> and <paramref name="down"/> (0 to 1).</summary>
    public static float NextHeight(float current, float up, float down) =>
        Math.Clamp(current + (up - down) / StepDivisor, MinHeight, MaxHeight);

    protected override void Update()
    {
        if (GameUI.manage?.panels.gamePlay.carDance == true)
        {
            if (AIControl.CurrentVehicle is { } car) Dance.DanceBounce.Step(car, Dance.DanceButtons.manage?.danceKeyModeAccept ?? 0, Time.DeltaTime);
            return;
        }
        if (PneumaticPanel is null || !PneumaticPanel.ActiveInHierarchy) return;
        Step(Held(FrontUp), Held(FrontDown), Held(RearUp), Held(RearDown));
    }

    /// <summary>One frame of the buttons, each pressed 0 to 1; an axle is written only when its height moves.</summary>
    public void Step(float frontUp, float frontDown, float rearUp, float rearDown)
    {
        var car = currentCarP ??= AIControl.CurrentVehicle?.GetComponent<VehicleProperties>();
        if (car is null) return;
        float front = NextHeight(car.currentSupFront, frontUp, frontDown);
        if (front != car.currentSupFront) car.SetSupCamber(VehicleProperties.FrontAxle, front, car.currentCamberFront, car.currentDisFront);
        float rear = NextHeight(car.currentSupRear, rearUp, rearDown);
        if (rear != car.currentSupRear) car.SetSupCamber(VehicleProperties.RearAxle, rear, car.currentCamberRear, car.currentDisRear);
    }

    /// <summary>The air-ride button: opens or closes the panel.</summary>
    public void TogglePanel()
    {
        if (PneumaticPanel is not null) PneumaticPanel.SetActive(!PneumaticPanel.ActiveSelf);
    }

    private static float Held(Button? button) => button is { IsActiveAndEnabled: true, IsPressed: true, Interactable: true } ? 1f : 0f;
}
