/*
 * Each frame turns the suspension buttons into a new setting per axle, then the car's engine RPM
 * and speed into needle angles. The two steps share no state: the first works through the
 * customisation record, the second only reads the car. A missing button counts as zero input,
 * while a missing panel, record, car or needle skips its part.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>The player's dashboard: the air-suspension buttons and the RPM and speed needles.</summary>
public sealed class DashboardInputs : Behaviour
{
    /// <summary>Range of the stored suspension setting.</summary>
    public const float MinSuspension = 1f;
    public const float MaxSuspension = 5f;

    /// <summary>A fully pressed button moves the setting by 1/25 a frame.</summary>
    public const float SuspensionStep = 25f;

    public CarControlButton? FrontUp, FrontDown, RearUp, RearDown;
    public GameObject? PneumaticPanel;
    public ICarSuspensionRecord? currentCarP;

    /// <summary>True while a car dance runs; the game sets it.</summary>
    public Func<bool>? carDanceActive;

    public CarController? car;
    public Transform? RPMNeedle, KMHNeedle;
    /// <summary>
    /// X is the angle at zero, Y the RPM per unit of angle: 3000 RPM gives 130 − 3000 / 30 = 30.
    /// </summary>
    public Vector2 RPMNeedleStartSpeed = new(130f, 30f);
    /// <summary>
    /// Here Y multiplies: speed 100 gives 110 − 100 × 1.1 = 0.
    /// </summary>
    public Vector2 KMHNeedleStartSpeed = new(110f, 1.1f);

    protected override void Update()
    {
        UpdateAirSuspension();
        UpdateNeedles();
    }

    public void UpdateAirSuspension()
    {
        if (carDanceActive?.Invoke() == true) return;
        if (PneumaticPanel is null || !PneumaticPanel.ActiveInHierarchy || currentCarP is not { } p) return;
        // Opposite buttons cancel out; from 3, FrontUp alone at 1 gives 3.04.
        float front = Mathf.Clamp(p.currentSupFront + (Input(FrontUp) - Input(FrontDown)) / SuspensionStep, MinSuspension, MaxSuspension);
        float rear = Mathf.Clamp(p.currentSupRear + (Input(RearUp) - Input(RearDown)) / SuspensionStep, MinSuspension, MaxSuspension);
        // Runs even with no button pressed; camber and distance are passed back unchanged because
        // the call takes all three.
        p.SetSupCamber(0, front, p.currentCamberFront, p.currentDisFront);
        p.SetSupCamber(1, rear, p.currentCamberRear, p.currentDisRear);
    }

    public void UpdateNeedles()
    {
        if (car is null) return;
        if (RPMNeedle is not null) RPMNeedle.LocalEulerAngles = new Vector3(0f, 0f, RPMNeedleStartSpeed.X - car.engineRPM / RPMNeedleStartSpeed.Y);
        if (KMHNeedle is not null) KMHNeedle.LocalEulerAngles = new Vector3(0f, 0f, KMHNeedleStartSpeed.X - car.speed * KMHNeedleStartSpeed.Y);
    }

    private static float Input(CarControlButton? b) => b?.input ?? 0f;
}
