using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// A car's customisation record: paint, glass, rims and tyres, pattern, attachments, smoke, lights,
/// plate, suspension, exhaust, decals and the three bought upgrades, with the model parts they apply to.
/// Every value is stored under its per-car key (prefix + <see cref="vehicleId"/>).
/// </summary>
public sealed partial class VehicleProperties : Behaviour
{
    // Links and model parts.
    public CarController? carController;
    public string vehicleId = "Car";
    public string vehicleName = "Vehicle 1";
    public Transform? RPMNeedle;
    public Transform? KMHNeedle;
    public Vector2 RPMNeedleStartSpeed = new(130f, 30f);
    public Vector2 KMHNeedleStartSpeed = new(110f, 1.1f);
    public GameObject? Box;
    public GameObject? PoliceLight;
    public GameObject? policeLights;
    public Transform? body;
    public Transform? glass;
    public Transform? lights;
    public Transform? engineSound;
    public Transform? spoillerPoint;
    public Transform? roofPoint;
    public Transform? hoodPoint;
    public Light? RearLightPro;
    public Light? FrontLightPro;
    public PlateText? plateTextMesh;
    public Material? bodyMat;
    public Material? rimMat;
    public Material? glassMat;
    public Material? smokeMat;

    // Capability flags: which categories the model supports.
    public bool haveBodyColor;
    public bool havePattern;
    public bool haveDecals;
    public bool haveWinColor;
    public bool haveRimColor;
    public bool haveRim;
    public bool haveSpoiller;
    public bool haveRoof;
    public bool haveHood = true;

    // Attachment scales.
    public float wheelSize = 1.5f;
    public float spoillerSize = 0.8f;
    public float roofSize = 1f;
    public float hoodSize = 1f;

    public VehiclePower vehiclePower = new();

    // The record. These initial values only show where a source leaves a field untouched.
    public Color currentBodyColor = Color.Black;
    public float currentBodyRef;
    public int currentBodyPaint;
    public int currentPattern;
    public Color currentGlassColor = Color.Black;
    public float currentGlassRef;
    public Color currentRimColor = Color.Black;
    public float currentRimRef;
    public int currentRimPaint;
    public int currentWheel;
    public int currentWheelTex;
    public int currentSpoiller;
    public int currentRoof;
    public int currentHood;
    public Color currentSmokeColor = Color.Black;
    public bool currentRandomSmokeColor;
    public Color currentLightColor = Color.Black;
    public float currentLightTimer = 2f;
    public int currentLightMode;
    public bool currentLightFlasher;
    public string currentPlate = "Sorvane";
    public float currentSupFront = 3f;
    public float currentSupRear = 3f;
    public float currentCamberFront;
    public float currentCamberRear = 0.2f;
    public float currentDisFront;
    public float currentDisRear;
    public int currentExhaust;
    public int currentExhaustCharger = 1;
    public int currentDecals;
    public int extraSpeed;
    public int extrabrake;
    public int extraNitro;

    /// <summary>The menu's shop when the car stands in the garage; null in race scenes.</summary>
    public Shop.CustomizationShop? mainmenu;

    /// <summary>The model's performance class.</summary>
    public int carPower = 1;

    /// <summary>The exhaust sound object currently attached under <see cref="engineSound"/>.</summary>
    public GameObject? NewExhaustSound;

    protected override void OnCloned(Component template)
    {
        vehiclePower = new VehiclePower();
        _keys = null;
        _lights = null;
    }
}
