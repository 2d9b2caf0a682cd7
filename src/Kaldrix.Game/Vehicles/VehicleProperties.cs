/*
 * Turns a car's saved, random or networked customisation into materials, wheels, parts, sounds and
 * engine figures. Awake finds the controller and fills the performance bars, then Start calls
 * ApplySource, which runs its work once and picks one source by the controller's flags. LoadVP and
 * RandomVP fill the current* fields first and then push them to the model through shared helpers
 * such as ChangeWheels, Attach and FitAttachments. Engine sound and tuning come last, because
 * tuning reads the upgrade levels the source has just set. The shop's setters work on the same
 * fields, materials and store keys, so a field, its key and its apply step have to change
 * together.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// A car's customisation record: filled from the store for the player's car (<see cref="LoadVP"/>), at
/// random for a computer racer (<see cref="RandomVP"/>), applied to the model, and the engine tuning that
/// follows from the car's class and upgrades. The shop's setters live in another part of this class.
/// </summary>
public sealed partial class VehicleProperties : Behaviour
{
    /// <summary>Plate of computer racers (their record's plate is left as it was).</summary>
    public const string RacerPlate = "MORVEN DRIFT";

    /// <summary>Layer the body of a racer or a remote car goes to.</summary>
    public const string VehicleLayer = "Vehicle";

    /// <summary>Suspension values are stored in tenths of the axle's suspension distance.</summary>
    public const float SuspensionScale = 10f;

    /// <summary>The shop's performance bars of a car.</summary>
    public sealed class VehiclePower
    {
        /// <summary>
        /// Starting values only: Awake overwrites all three with one figure.
        /// </summary>
        public float speed = 80f;
        public float braking = 1000f;
        public float nitro = 10f;
    }

    /// <summary>Record keys: prefix + <see cref="vehicleId"/>.</summary>
    public static class Keys
    {
        /// <summary>
        /// These strings name saved data. Changing one makes LoadVP miss what was stored under the
        /// old name and use its fallback. "BodyRef_" with vehicleId "Car" gives the key
        /// "BodyRef_Car".
        /// </summary>
        public const string BodyColor = "BodyColor_", BodyRef = "BodyRef_", BodyPaint = "BodyPaint_", Pattern = "Pattern_";
        public const string GlassColor = "GlassColor_", GlassRef = "GlassRef_";
        public const string RimColor = "RimColor_", RimRef = "RimRef_", RimPaint = "RimPaint_", Wheel = "Wheel_", RimTex = "RimTex_";
        public const string Spoiller = "Spoiller_", Roof = "Roof_", Hood = "Hood_";
        public const string SmokeColor = "SmokeColor_", SmokeColorRandom = "SmokeColorRandom_";
        public const string LightColor = "LightColor_", LightTimer = "LightTimer_", LightMode = "LightMode_", LightFlasher = "LightFlasher_";
        public const string Plate = "Plate_";
        public const string SupFront = "SupFront_", SupRear = "SupRear_", CamberFront = "CamberFront_", CamberRear = "CamberRear_";
        public const string DisFront = "DisFront_", DisRear = "DisRear_";
        public const string Exhaust = "Exhaust_", ExhaustCharger = "ExhaustCharger_", Decals = "Decals_";
        public const string ExtraSpeed = "ExtraSpeed_", ExtraBrake = "ExtraBrake_", ExtraNitro = "ExtraNitro_";
    }

    public CarController? carController;
    /// <summary>
    /// Ends the key of each stored value. Changing it after loading does not reload the record;
    /// later setters then store this car's values under the new id.
    /// </summary>
    public string vehicleId = "Car";
    public string vehicleName = "Vehicle 1";
    public Transform? body;
    public Transform? glass;
    /// <summary>
    /// Painted in place by LoadVP and SetBodyColor, so whatever shares this instance changes with
    /// it. RandomVP replaces it with a copy before painting.
    /// </summary>
    public Material? bodyMat;
    /// <summary>
    /// WheelMaterials puts this one instance on the fitted wheels, so painting it later recolours
    /// the rims without fitting the wheels again.
    /// </summary>
    public Material? rimMat;
    public Material? glassMat;

    /// <summary>
    /// Capability flags, read when a record is applied to the model. LoadVP fills the whole record
    /// whatever they say, so a stored roof on a car without haveRoof is loaded but not attached.
    /// </summary>
    public bool haveBodyColor, havePattern, haveDecals, haveWinColor, haveRimColor, haveRim, haveSpoiller, haveRoof;
    public bool haveHood = true;
    public float wheelSize = 1.5f, spoillerSize = 0.8f, roofSize = 1f, hoodSize = 1f;

    /// <summary>Tyre widths of the model, metres; 0 keeps the fitted wheel's own width.</summary>
    public float frontTyreWidth, rearTyreWidth;

    /// <summary>How far each axle's wheels sit in from their hubs, metres, so the tyres stay under the wings.</summary>
    public float frontWheelInset, rearWheelInset;

    /// <summary>The paint a car never customised shows (its factory colour).</summary>
    public Color factoryColor = Color.White;
    public VehiclePower vehiclePower = new();

    /// <summary>The model's performance class.</summary>
    public int carPower = 1;

    // The record, with the component's own initial values (what a source leaves untouched keeps them).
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
    public int currentSpoiller, currentRoof, currentHood;
    public Color currentSmokeColor = Color.Black;
    public bool currentRandomSmokeColor;
    public Color currentLightColor = Color.Black;
    public float currentLightTimer = 2f;
    public int currentLightMode;
    public bool currentLightFlasher;
    public string currentPlate = "Sorvane";
    /// <summary>
    /// RandomVP draws no suspension, so a racer uses these 3s unless something set them before;
    /// LoadVP overwrites them and falls back to 2.
    /// </summary>
    public float currentSupFront = 3f, currentSupRear = 3f;
    public float currentCamberFront, currentCamberRear = 0.2f;
    public float currentDisFront, currentDisRear;
    public int currentExhaust;
    public int currentExhaustCharger = 1;
    public int currentDecals;
    /// <summary>
    /// Upgrade levels are running totals: SetExtraSpeed(1) at level 2 stores 3. Changing a level
    /// does not retune the engine until ApplyEngineTuning is called.
    /// </summary>
    public int extraSpeed, extrabrake, extraNitro;

    /// <summary>Text shown on the plate.</summary>
    public string plateText = "";

    /// <summary>Random source of <see cref="RandomVP"/>; tests replace it.</summary>
    public Random RandomSource { get; set; } = new();

    /// <summary>Body colours of computer racers.</summary>
    public Color[] randomColors = [new Color(0.89f, 0.15f, 0.18f), new Color(0f, 0.82f, 1f), new Color(1f, 0.77f, 0f), new Color(0.18f, 0.8f, 0.44f), new Color(0.95f, 0.96f, 0.97f)];

    private bool _applied;

    /// <summary>True once the record is loaded and the engine tuned.</summary>
    public bool Applied => _applied;

    protected override void Awake()
    {
        carController ??= GetComponent<CarController>();
        // One figure feeds all three bars, so they start equal: carPower 1 gives 26 for speed,
        // braking and nitro.
        float bars = carPower + 25;
        vehiclePower.speed = vehiclePower.braking = vehiclePower.nitro = bars;
    }

    protected override void Start() => ApplySource();

    /// <summary>Fills the record from the source the car calls for and tunes the engine (once).</summary>
    public void ApplySource()
    {
        if (_applied) return;
        // Set before the work starts, so a call made while the record is loading returns at the
        // check above. When ApplySource is called early, the later call from Start does nothing.
        _applied = true;
        // Looked up here as well, because this public method can be called before Awake has filled
        // the field.
        var car = carController ??= GetComponent<CarController>();
        // Both patterns fail on null, so a car without a controller counts as the player's: it
        // loads the stored record and skips sound and tuning below.
        bool others = car is { NetworkController: true } or { AICarActive: true };
        // The network flag is tested first, so a car with both flags set takes the network record
        // and not a random one.
        if (car is { NetworkController: true }) LoadNetworkVP();
        else if (car is { AICarActive: true }) RandomVP();
        else LoadVP();
        if (car is not null)
        {
            // Runs after the source, because LoadVP builds the exhaust under engineSound, and for
            // other cars this step destroys that object.
            ChooseEngineSound(car, others);
            ApplyEngineTuning(car);
        }
    }

    private string Key(string prefix) => prefix + vehicleId;

    /// <summary>Reads the record from the store (defaults for a car never customised) and applies it.</summary>
    public void LoadVP()
    {
        // The record is read in full before anything is applied. SetExhaust below re-applies and
        // stores the charger, so currentExhaustCharger must hold the saved value by then. The
        // fallbacks here, not the field initialisers, define a car with nothing stored.
        var s = Preferences.Game;
        currentBodyColor = ReadColor(s, Keys.BodyColor, factoryColor);
        currentBodyRef = s.GetFloat(Key(Keys.BodyRef), 0.5f);
        currentBodyPaint = s.GetInt(Key(Keys.BodyPaint), 0);
        currentPattern = s.GetInt(Key(Keys.Pattern), 0);
        currentGlassColor = ReadColor(s, Keys.GlassColor, new Color(0f, 0f, 0f, 0.2f));
        currentGlassRef = s.GetFloat(Key(Keys.GlassRef), 0.5f);
        currentRimColor = ReadColor(s, Keys.RimColor, Color.White);
        currentRimRef = s.GetFloat(Key(Keys.RimRef), 0.25f);
        currentRimPaint = s.GetInt(Key(Keys.RimPaint), 0);
        currentWheel = s.GetInt(Key(Keys.Wheel), 21);
        currentWheelTex = s.GetInt(Key(Keys.RimTex), 0);
        currentSpoiller = s.GetInt(Key(Keys.Spoiller), 0);
        currentRoof = s.GetInt(Key(Keys.Roof), 0);
        currentHood = s.GetInt(Key(Keys.Hood), 0);
        currentSmokeColor = ReadColor(s, Keys.SmokeColor, Color.White);
        currentRandomSmokeColor = s.GetBool(Key(Keys.SmokeColorRandom), false);
        currentLightColor = ReadColor(s, Keys.LightColor, Color.White);
        currentLightTimer = s.GetFloat(Key(Keys.LightTimer), 2f);
        currentLightMode = s.GetInt(Key(Keys.LightMode), 0);
        currentLightFlasher = s.GetBool(Key(Keys.LightFlasher), false);
        currentPlate = s.GetString(Key(Keys.Plate), "KALDRIX DRIFT");
        currentSupFront = s.GetFloat(Key(Keys.SupFront), 2f);
        currentSupRear = s.GetFloat(Key(Keys.SupRear), 2f);
        currentCamberFront = s.GetFloat(Key(Keys.CamberFront), 0f);
        currentCamberRear = s.GetFloat(Key(Keys.CamberRear), 0f);
        currentDisFront = s.GetFloat(Key(Keys.DisFront), 0f);
        currentDisRear = s.GetFloat(Key(Keys.DisRear), 0f);
        currentExhaust = s.GetInt(Key(Keys.Exhaust), 0);
        currentExhaustCharger = s.GetInt(Key(Keys.ExhaustCharger), 0);
        currentDecals = s.GetInt(Key(Keys.Decals), 0);
        extraSpeed = s.GetInt(Key(Keys.ExtraSpeed), 0);
        extrabrake = s.GetInt(Key(Keys.ExtraBrake), 0);
        extraNitro = s.GetInt(Key(Keys.ExtraNitro), 0);

        if (currentDecals > 0) RebuildStoredDecals();
        if (haveBodyColor && bodyMat is not null)
        {
            CarPaint.Apply(bodyMat, currentBodyColor, currentBodyRef, currentBodyPaint);
            CarPaint.ApplyPattern(bodyMat, currentPattern);
        }
        if (glassMat is not null)
        {
            glassMat.SetColor(MaterialProperty.DiffuseColor, currentGlassColor);
            glassMat.SetFloat(MaterialProperty.ReflectionStrength, currentGlassRef);
        }
        if (haveRimColor && rimMat is not null) CarPaint.Apply(rimMat, currentRimColor, currentRimRef, currentRimPaint);

        ShowPlate(currentPlate);
        // Only the colour is applied. SetSmokeParticle is left to SetSmokeColor, so loading does
        // not start the garage preview.
        if (carController is { } car) CarCustomization.SetSmokeColor(car, SmokeGroundIndex, currentSmokeColor, currentRandomSmokeColor);
        ApplyHeadlights(currentLightColor, currentLightTimer, currentLightMode);
        if (policeLights is not null && policeLights.ActiveSelf != currentLightFlasher) policeLights.SetActive(currentLightFlasher);

        if (haveRim) ChangeWheels(currentWheel, currentWheelTex);
        FitAttachments();
        ApplyAxle(front: true, currentSupFront, currentCamberFront, currentDisFront);
        ApplyAxle(front: false, currentSupRear, currentCamberRear, currentDisRear);
        // Unlike the plate and paint steps above, this also writes: the exhaust and, through
        // SetExhaustCharge, the charger go back to the store. A first load therefore leaves 0
        // under both keys.
        SetExhaust(currentExhaust);
        RefreshGarageShop();
    }

    private void ShowPlate(string text)
    {
        plateText = text;
        if (plateTextMesh is not null) plateTextMesh.text = text;
    }

    /// <summary>
    /// Checks the flags that Attach does not know about. Attach does nothing without a controller
    /// or mounting point, and turns an index outside the list into a null model, so a random roof
    /// of 11 in a list of 8 does not throw.
    /// </summary>
    private void FitAttachments()
    {
        var parts = PartsCatalogue.Instance;
        if (haveSpoiller) Attach(parts.spoillers, currentSpoiller, spoillerPoint, spoillerSize);
        if (haveRoof) Attach(parts.roofs, currentRoof, roofPoint, roofSize);
        if (haveHood) Attach(parts.hoods, currentHood, hoodPoint, hoodSize);
    }

    /// <summary>Random looks and upgrades for a computer racer; its own copy of the body material.</summary>
    public void RandomVP()
    {
        if (body is not null) body.GameObject.Layer = LayerMask.NameToLayer(VehicleLayer);
        // Upper bounds of Next are exclusive, so wheels run 0 to 39 and upgrades 0 to 9. With a
        // seeded RandomSource the order of the draws decides the result, so adding or moving one
        // changes the later values. The storing setters are not used here, which keeps racers out
        // of the player's saved record.
        var r = RandomSource;
        currentWheel = r.Next(0, 40);
        currentWheelTex = r.Next(0, 5);
        currentSpoiller = r.Next(0, 10);
        currentRoof = r.Next(0, 12);
        currentHood = r.Next(0, 12);
        currentPattern = r.Next(0, 8);
        extraSpeed = r.Next(0, 10);
        extrabrake = r.Next(0, 10);
        extraNitro = r.Next(0, 10);
        // One draw serves both axles, from 0 to just under 5: a draw of 0.5 gives 2.5 front and
        // rear.
        float camber = 5f * r.NextSingle();
        currentCamberFront = currentCamberRear = camber;

        var shared = VPM.manage?.randomColors;
        // The shared palette wins when it has entries, otherwise the car's own list is used. If
        // both are empty the count is 0 and the block below is skipped, since indexing an empty
        // list would throw.
        int colours = shared is { Count: > 0 } ? shared.Count : randomColors.Length;
        if (haveBodyColor && colours > 0)
        {
            int pick = r.Next(colours);
            currentBodyColor = shared is { Count: > 0 } ? shared[pick] : randomColors[pick];
            // Gives 0.3 to just under 0.6; a draw of 0.5 gives 0.45.
            currentBodyRef = 0.3f + 0.3f * r.NextSingle();
            if (bodyMat is not null)
            {
                // Painting a copy keeps this racer's colour off other cars that use the same
                // material. The field is pointed at the copy as well, so later painting reaches
                // this car's renderer.
                var own = new Material(bodyMat);
                own.MainColor = currentBodyColor;
                own.SetColor(MaterialProperty.DiffuseColor, currentBodyColor);
                own.SetFloat(MaterialProperty.ReflectionStrength, currentBodyRef);
                CarPaint.ApplyPattern(own, currentPattern);
                if (body?.GameObject.GetComponentInChildren<MeshRenderer>() is { } renderer) renderer.Material = own;
                bodyMat = own;
            }
        }
        currentGlassColor = new Color(0f, 0f, 0f, 0.5f);
        glassMat?.SetColor(MaterialProperty.DiffuseColor, currentGlassColor);
        if (haveRimColor)
        {
            currentRimColor = Color.White;
            currentRimRef = 0.8f;
            if (rimMat is not null)
            {
                // The copy must be in the field before ChangeWheels runs, because that call hands
                // rimMat to the new wheels' renderers.
                rimMat = new Material(rimMat);
                CarPaint.Apply(rimMat, currentRimColor, currentRimRef, 0);
                if (haveRim) ChangeWheels(currentWheel, currentWheelTex);
            }
        }
        ShowPlate(RacerPlate);
        currentSmokeColor = Color.White;
        FitAttachments();
        ApplyAxles(currentSupFront, currentSupRear);
    }

    /// <summary>Engine and gearbox figures from the class p and the upgrade levels.</summary>
    public void ApplyEngineTuning(CarController car)
    {
        // Takes the levels from the fields, so they must be filled first. Call it again after an
        // upgrade to bring the running car up to date.
        EngineTuning.For(carPower, extraSpeed, extrabrake, extraNitro, car.stockBrakeTorque).Apply(car);
    }

    /// <summary>
    /// Differs from ApplyAxle: it covers both axles in one pass, goes by isFront, sets suspension
    /// on every wheel in allWheels, and leaves wheel distance alone.
    /// </summary>
    private void ApplyAxles(float supFront, float supRear)
    {
        var car = carController;
        if (car is null) return;
        foreach (var wheel in car.allWheels)
        {
            bool front = wheel.isFront;
            wheel.camber = front ? currentCamberFront : currentCamberRear;
            ApplySuspension(car, wheel, front ? supFront : supRear);
        }
    }

    /// <summary>
    /// Takes the bare prefix and adds the id itself; passing a finished key would append vehicleId
    /// twice. X, Y, Z, W return as red, green, blue and opacity, so the glass fallback keeps its
    /// 0.2 in W.
    /// </summary>
    private Color ReadColor(PreferenceStore store, string prefix, Color fallback)
    {
        var v = store.GetColor(Key(prefix), fallback.ToVector4());
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}
