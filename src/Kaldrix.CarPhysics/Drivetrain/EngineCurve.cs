using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Shape of the engine's torque over its speed: 0 to 1, peaking at 70% of the maximum RPM.</summary>
public static class EngineCurve
{
    /// <summary>Where the torque peaks, as a fraction of the maximum RPM.</summary>
    public const float PeakFraction = 0.7f;

    /// <summary>Torque at the idle speed, as a fraction of the peak.</summary>
    public const float IdleTorque = 0.55f;

    /// <summary>Torque at the maximum RPM, as a fraction of the peak.</summary>
    public const float RedlineTorque = 0.8f;

    public static float Evaluate(float rpm, float minRPM, float maxRPM)
    {
        float peak = MathF.Max(maxRPM * PeakFraction, minRPM + 1f);
        if (rpm <= peak)
        {
            float u = Mathf.Clamp01((rpm - minRPM) / (peak - minRPM));
            return IdleTorque + (1f - IdleTorque) * (1f - (1f - u) * (1f - u));
        }
        float v = Mathf.Clamp01((rpm - peak) / MathF.Max(maxRPM - peak, 1f));
        return 1f - (1f - RedlineTorque) * v * v;
    }
}
