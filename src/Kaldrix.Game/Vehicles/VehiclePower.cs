namespace Kaldrix.Game.Vehicles;

/// <summary>The garage's three performance ratings of a car; the shop shows each divided by 100.</summary>
public sealed class VehiclePower
{
    public float speed = 80f;
    public float braking = 1000f;
    public float nitro = 10f;
}
