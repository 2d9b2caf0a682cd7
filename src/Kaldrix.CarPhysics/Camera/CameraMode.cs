/*
 * Selects CarCamera's placement each frame; ChangeCamera adds one, so values stay consecutive with
 * TOP last.
 */
namespace Kaldrix.CarPhysics;

/// <summary>Chase-camera modes.</summary>
public enum CameraMode
{
    TPS = 0,
    FPS = 1,
    WHEEL = 2,
    FIXED = 3,
    CINEMATIC = 4,
    TOP = 5,
}
