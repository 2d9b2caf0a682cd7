using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Online.Rooms;
using Kaldrix.Game.Vehicles.Network;

namespace Kaldrix.Game.Vehicles;

// Another room member's car: its record comes from the owner's published description, not the store.
public sealed partial class VehicleProperties
{
    /// <summary>Plate of a car never customised.</summary>
    public const string DefaultPlate = "KALDRIX DRIFT";

    /// <summary>The properties of the member owning this car's network object; set before the car's first frame.</summary>
    public IReadOnlyDictionary<string, RoomValue>? networkOwnerProperties { get; set; }

    /// <summary>Fills the record from the owner's car description and applies it to the model.</summary>
    public void LoadNetworkVP()
    {
        NetworkCarDescription.Read(networkOwnerProperties ?? new Dictionary<string, RoomValue>(), this);
        if (haveBodyColor && bodyMat is not null)
        {
            CarPaint.Apply(bodyMat, currentBodyColor, currentBodyRef, currentBodyPaint);
            CarPaint.ApplyPattern(bodyMat, currentPattern);
        }
        if (haveRimColor && rimMat is not null) CarPaint.Apply(rimMat, currentRimColor, currentRimRef, currentRimPaint);
        if (glassMat is not null)
        {
            glassMat.SetColor(MaterialProperty.DiffuseColor, currentGlassColor);
            glassMat.SetFloat(MaterialProperty.ReflectionStrength, currentGlassRef);
        }
        if (carController is { } car) CarCustomization.SetSmokeColor(car, SmokeGroundIndex, currentSmokeColor, currentRandomSmokeColor);
        ShowPlate(currentPlate);
        FitAttachments();
        if (haveRim) ChangeWheels(currentWheel, currentWheelTex);
        ApplyAxle(front: true, currentSupFront, currentCamberFront, currentDisFront);
        ApplyAxle(front: false, currentSupRear, currentCamberRear, currentDisRear);
    }
}
