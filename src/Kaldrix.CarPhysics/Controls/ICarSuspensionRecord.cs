namespace Kaldrix.CarPhysics;

/// <summary>The customisation record's suspension values, as the dashboard's air suspension edits them.</summary>
public interface ICarSuspensionRecord
{
    float currentSupFront { get; }
    float currentSupRear { get; }
    float currentCamberFront { get; }
    float currentCamberRear { get; }
    float currentDisFront { get; }
    float currentDisRear { get; }

    /// <summary>Applies and stores one axle's suspension (0 front, 1 rear), camber and wheel distance.</summary>
    void SetSupCamber(int curWheels, float sup, float camber, float dis);
}
