using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// On the root of a built car: its data and the parts the customisation and car-physics code address
/// (body, glass, lights, attach points, plate, wheels, exhaust point, police lights, parcel) and its
/// material descriptions (`bodyMat`, `rimMat`, `glassMat`, `smokeMat`).
/// </summary>
public sealed class CarModel : Component
{
    public CarInfo Info { get; internal set; } = null!;
    public GameObject Body { get; internal set; } = null!;
    public GameObject Glass { get; internal set; } = null!;
    public GameObject Lights { get; internal set; } = null!;
    public GameObject EngineSound { get; internal set; } = null!;
    public GameObject SpoilerPoint { get; internal set; } = null!;
    public GameObject RoofPoint { get; internal set; } = null!;
    public GameObject HoodPoint { get; internal set; } = null!;
    public GameObject Plate { get; internal set; } = null!;
    public GameObject PlateText { get; internal set; } = null!;
    public GameObject FrontLightPro { get; internal set; } = null!;
    public GameObject RearLightPro { get; internal set; } = null!;
    public GameObject PoliceLights { get; internal set; } = null!;
    public GameObject PoliceLight { get; internal set; } = null!;
    public GameObject Box { get; internal set; } = null!;
    public GameObject Driver { get; internal set; } = null!;

    /// <summary>Wheel pivots in the order front-left, front-right, rear-left, rear-right.</summary>
    public IReadOnlyList<GameObject> Wheels { get; internal set; } = Array.Empty<GameObject>();

    public MaterialSpec BodyMat { get; internal set; } = null!;
    public MaterialSpec RimMat { get; internal set; } = null!;
    public MaterialSpec GlassMat { get; internal set; } = null!;
    public MaterialSpec SmokeMat { get; internal set; } = null!;
}
