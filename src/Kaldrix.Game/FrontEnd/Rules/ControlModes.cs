using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The touch-control scheme a stored control mode selects (the car-physics settings' <c>mobileController</c>).</summary>
public enum MobileController
{
    TouchScreen = 0,
    Gyro = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

/// <summary>The three control-mode toggles and what each stored string selects.</summary>
public static class ControlModes
{
    /// <summary>One row: stored text, which toggle is on, the scheme it selects.</summary>
    public readonly record struct Row(string Stored, bool ButtonMode, bool WheelMode, bool AccelMode, MobileController Controller);

    private static readonly Row[] Rows =
    [
        new(PrefKeys.ControlModeButtons, true,  false, false, MobileController.TouchScreen),
        new(PrefKeys.ControlModeAccel,   false, false, true,  MobileController.Gyro),
        new(PrefKeys.ControlModeSteer,   false, true,  false, MobileController.SteeringWheel),
    ];

    /// <summary>The row of a stored text; false for any other text, which leaves the toggles as they are.</summary>
    public static bool TryGet(string stored, out Row row)
    {
        foreach (var r in Rows)
        {
            if (string.Equals(r.Stored, stored, StringComparison.Ordinal))
            {
                row = r;
                return true;
            }
        }
        row = default;
        return false;
    }
}
