namespace Kaldrix.CarPhysics;

/// <summary>Forces of one tyre in its contact frame, newtons: along the wheel's heading and to its right.</summary>
public readonly record struct TyreForce(float Longitudinal, float Lateral, float LongitudinalStiffness);
