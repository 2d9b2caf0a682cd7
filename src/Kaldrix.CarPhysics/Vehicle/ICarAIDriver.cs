namespace Kaldrix.CarPhysics;

/// <summary>The outputs of a car's lap tracker, read by the input paths in AI and finished modes.</summary>
public interface ICarAIDriver
{
    float AIAccel { get; }
    float AISteer { get; }
    float AIHandBrake { get; }
    bool AIBrake { get; }
    bool AINitro { get; }
}
