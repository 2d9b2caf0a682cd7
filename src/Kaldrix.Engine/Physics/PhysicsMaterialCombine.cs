namespace Kaldrix.Engine;

/// <summary>
/// How two touching materials' coefficients combine. When the two colliders ask for different modes,
/// the one listed later here wins.
/// </summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
