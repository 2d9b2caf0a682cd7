using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

// The model parts and links the shop's setters, sounds and decals use, beside the record itself.
public sealed partial class VehicleProperties
{
    public Transform? RPMNeedle;
    public Transform? KMHNeedle;
    public Vector2 RPMNeedleStartSpeed = new(130f, 30f);
    public Vector2 KMHNeedleStartSpeed = new(110f, 1.1f);
    public GameObject? Box;
    public GameObject? PoliceLight;
    public GameObject? policeLights;
    public Transform? lights;
    public Transform? engineSound;
    public Transform? spoillerPoint;
    public Transform? roofPoint;
    public Transform? hoodPoint;
    public Light? RearLightPro;
    public Light? FrontLightPro;
    public PlateText? plateTextMesh;
    public Material? smokeMat;

    /// <summary>The menu's shop when the car stands in the garage; null in race scenes.</summary>
    public Shop.CustomizationShop? mainmenu;

    /// <summary>The exhaust sound object currently attached under <see cref="engineSound"/>.</summary>
    public GameObject? NewExhaustSound;

    protected override void OnCloned(Component template)
    {
        vehiclePower = new VehiclePower();
        _keys = null;
        _lights = null;
    }
}
