/*
 * Turns a car's customisation record into a flat list of typed key/value pairs for a room, and
 * turns such a table back into a record for the receiving side. From hands the record's values to
 * Build, which pairs them with Keys by position, while Read looks values up by key, so only
 * writing depends on order. VehicleProperties.LoadNetworkVP calls Read first and then applies the
 * filled record to the model, because Read only assigns record members. No state is kept between
 * calls, and a new property needs matching changes to the constants, Keys, From, Build and Read.
 */
using Kaldrix.Engine;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Vehicles.Network;

/// <summary>
/// The description of a player's customised car that every other member of a room draws it from: 33
/// player properties, written whole once per room entry. Keys and types are fixed across versions.
/// </summary>
public static class NetworkCarDescription
{
    /// <summary>
    /// These strings are what travels between clients, so a constant can be renamed freely, but
    /// changing its text makes a reader that uses the old text miss the key and take its fallback.
    /// </summary>
    public const string BodyR = "currentBodyColor_r", BodyG = "currentBodyColor_g", BodyB = "currentBodyColor_b";
    public const string BodyRef = "currentBodyRef", BodyPaint = "currentBodyPaint";
    public const string RimR = "currentRimColor_r", RimG = "currentRimColor_g", RimB = "currentRimColor_b";
    public const string RimRef = "currentRimRef", WheelTex = "currentWheelTex", RimPaint = "currentRimPaint";
    public const string GlassR = "currentGlassColor_r", GlassG = "currentGlassColor_g", GlassB = "currentGlassColor_b";
    public const string GlassA = "currentGlassColor_a", GlassRef = "currentGlassRef";
    public const string SmokeR = "currentSmokeColor_r", SmokeG = "currentSmokeColor_g", SmokeB = "currentSmokeColor_b";
    public const string SmokeA = "currentSmokeColor_a", RandomSmoke = "currentRandomSmokeColor";
    public const string Plate = "currentPlate";
    public const string SupFront = "currentSupFront", SupRear = "currentSupRear";
    public const string CamberFront = "currentCamberFront", CamberRear = "currentCamberRear";
    /// <summary>
    /// The published names differ from the record here: these two carry currentDisFront and
    /// currentDisRear.
    /// </summary>
    public const string DistanceFront = "currentDistanceFront", DistanceRear = "currentDistanceRear";
    public const string Wheel = "currentWheel", Spoiller = "currentSpoiller", Roof = "currentRoof", Hood = "currentHood";
    public const string Pattern = "currentPattern";

    /// <summary>Every key with its type, in the writer's order.</summary>
    public static readonly IReadOnlyList<(string Key, RoomValueKind Kind)> Keys =
    [
        (BodyR, RoomValueKind.Float), (BodyG, RoomValueKind.Float), (BodyB, RoomValueKind.Float),
        (BodyRef, RoomValueKind.Float), (BodyPaint, RoomValueKind.Int),
        (RimR, RoomValueKind.Float), (RimG, RoomValueKind.Float), (RimB, RoomValueKind.Float),
        (RimRef, RoomValueKind.Float), (WheelTex, RoomValueKind.Int), (RimPaint, RoomValueKind.Int),
        (GlassR, RoomValueKind.Float), (GlassG, RoomValueKind.Float), (GlassB, RoomValueKind.Float),
        (GlassA, RoomValueKind.Float), (GlassRef, RoomValueKind.Float),
        (SmokeR, RoomValueKind.Float), (SmokeG, RoomValueKind.Float), (SmokeB, RoomValueKind.Float),
        (SmokeA, RoomValueKind.Float), (RandomSmoke, RoomValueKind.Bool),
        (Plate, RoomValueKind.String),
        (SupFront, RoomValueKind.Float), (SupRear, RoomValueKind.Float),
        (CamberFront, RoomValueKind.Float), (CamberRear, RoomValueKind.Float),
        (DistanceFront, RoomValueKind.Float), (DistanceRear, RoomValueKind.Float),
        (Wheel, RoomValueKind.Int), (Spoiller, RoomValueKind.Int), (Roof, RoomValueKind.Int), (Hood, RoomValueKind.Int),
        (Pattern, RoomValueKind.Int),
    ];

    /// <summary>The description of a car's current record.</summary>
    public static List<KeyValuePair<string, RoomValue>> From(VehicleProperties vp) => Build(
        vp.currentBodyColor.R, vp.currentBodyColor.G, vp.currentBodyColor.B, vp.currentBodyRef, vp.currentBodyPaint,
        vp.currentRimColor.R, vp.currentRimColor.G, vp.currentRimColor.B, vp.currentRimRef, vp.currentWheelTex, vp.currentRimPaint,
        vp.currentGlassColor.R, vp.currentGlassColor.G, vp.currentGlassColor.B, vp.currentGlassColor.A, vp.currentGlassRef,
        vp.currentSmokeColor.R, vp.currentSmokeColor.G, vp.currentSmokeColor.B, vp.currentSmokeColor.A, vp.currentRandomSmokeColor,
        vp.currentPlate, vp.currentSupFront, vp.currentSupRear, vp.currentCamberFront, vp.currentCamberRear,
        vp.currentDisFront, vp.currentDisRear, vp.currentWheel, vp.currentSpoiller, vp.currentRoof, vp.currentHood,
        vp.currentPattern);

    /// <summary>The description from its 33 values, in the writer's order.</summary>
    public static List<KeyValuePair<string, RoomValue>> Build(float bodyR, float bodyG, float bodyB, float bodyRef, int bodyPaint,
        float rimR, float rimG, float rimB, float rimRef, int wheelTex, int rimPaint,
        float glassR, float glassG, float glassB, float glassA, float glassRef,
        float smokeR, float smokeG, float smokeB, float smokeA, bool randomSmoke,
        string plate, float supFront, float supRear, float camberFront, float camberRear,
        float disFront, float disRear, int wheel, int spoiller, int roof, int hood, int pattern)
    {
        // Position is the only link to Keys: wheelTex is the tenth value, so it is published under
        // Keys[9], WheelTex. Each element converts to a RoomValue from its parameter's own type,
        // and the kind listed in Keys is not checked here. Swapping two floats would therefore
        // still compile and publish both under the wrong keys.
        RoomValue[] values =
        [
            bodyR, bodyG, bodyB, bodyRef, bodyPaint,
            rimR, rimG, rimB, rimRef, wheelTex, rimPaint,
            glassR, glassG, glassB, glassA, glassRef,
            smokeR, smokeG, smokeB, smokeA, randomSmoke,
            TrimPlate(plate), supFront, supRear, camberFront, camberRear,
            disFront, disRear, wheel, spoiller, roof, hood, pattern,
        ];
        var table = new List<KeyValuePair<string, RoomValue>>(values.Length);
        // The bound is the number of values, so a value without a matching entry in Keys throws,
        // while a key without a value would be left out silently.
        for (int i = 0; i < values.Length; i++) table.Add(new(Keys[i].Key, values[i]));
        return table;
    }

    /// <summary>A plate longer than the protocol carries is cut (plates are short; this guards a hand-edited save).</summary>
    private static string TrimPlate(string plate) => plate.Length <= 32 ? plate : plate[..32];

    /// <summary>
    /// Reads the description into a car's record; a key that is missing or of another type (only a foreign
    /// client writes such a table) keeps the value of a car never customised.
    /// </summary>
    public static void Read(IReadOnlyDictionary<string, RoomValue> owner, VehicleProperties vp)
    {
        // A missing key and a failed conversion both end in the fallback, so one bad entry leaves
        // the other properties readable.
        float F(string key, float fallback) => owner.TryGetValue(key, out var v) && v.TryGetFloat(out float f) ? f : fallback;
        int I(string key, int fallback) => owner.TryGetValue(key, out var v) && v.TryGetInt(out int n) ? n : fallback;

        // Body and rim alpha are not published, so both colours are rebuilt opaque; with no keys
        // at all the body comes out white.
        vp.currentBodyColor = new Color(F(BodyR, 1f), F(BodyG, 1f), F(BodyB, 1f), 1f);
        vp.currentBodyRef = F(BodyRef, 0.5f);
        // The pattern is written last but read here, which is harmless because lookup is by key.
        vp.currentPattern = I(Pattern, 0);
        vp.currentBodyPaint = I(BodyPaint, 0);
        vp.currentRimColor = new Color(F(RimR, 1f), F(RimG, 1f), F(RimB, 1f), 1f);
        vp.currentRimRef = F(RimRef, 0.25f);
        vp.currentWheelTex = I(WheelTex, 0);
        vp.currentRimPaint = I(RimPaint, 0);
        // Unlike the other indices, the wheel falls back to the one already in the record rather
        // than to 0, and without haveRimColor the published wheel is ignored.
        if (vp.haveRimColor) vp.currentWheel = I(Wheel, vp.currentWheel);
        // Glass does publish its alpha; the fallback is black at 0.2, a light tint rather than an
        // opaque pane.
        vp.currentGlassColor = new Color(F(GlassR, 0f), F(GlassG, 0f), F(GlassB, 0f), F(GlassA, 0.2f));
        vp.currentGlassRef = F(GlassRef, 0.5f);
        vp.currentSmokeColor = new Color(F(SmokeR, 1f), F(SmokeG, 1f), F(SmokeB, 1f), F(SmokeA, 1f));
        // A missing key short-circuits to false, leaving the fixed smoke colour in use.
        vp.currentRandomSmokeColor = owner.TryGetValue(RandomSmoke, out var smoke) && smoke.AsBool;
        vp.currentPlate = owner.TryGetValue(Plate, out var plate) && plate.TryGetString(out string text) ? text : VehicleProperties.DefaultPlate;
        // The fallback 2 equals RideHeight.StandardSetting, where Tuck gives LowestTuck * (2 - 2)
        // / 1.5 = 0, so the wheel is not lifted into its arch.
        vp.currentSupFront = F(SupFront, 2f);
        vp.currentSupRear = F(SupRear, 2f);
        vp.currentCamberFront = F(CamberFront, 0f);
        vp.currentCamberRear = F(CamberRear, 0f);
        vp.currentDisFront = F(DistanceFront, 0f);
        vp.currentDisRear = F(DistanceRear, 0f);
        vp.currentSpoiller = I(Spoiller, 0);
        vp.currentRoof = I(Roof, 0);
        vp.currentHood = I(Hood, 0);
    }
}
