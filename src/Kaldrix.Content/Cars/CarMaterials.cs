/*
 * Holds the material specs that do not vary between cars, such as trim, lamps, plates, brakes,
 * driver parts, police lights and the parcel. Each spec is created once in a static field, and the
 * car generator attaches that same instance to the matching part of every car it builds. A change
 * here therefore shows on all cars, while body paint, cabin glass, driver suit and helmet specs
 * are created during generation instead.
 */
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>Materials shared by every car model; paint, rim and glass materials are made per car.</summary>
public static class CarMaterials
{
    public static readonly MaterialSpec Trim = MaterialSpec.Lit("Trim", new Color(0.07f, 0.07f, 0.08f));
    /// <summary>
    /// Uses the car paint shader rather than Lit so that a reflection strength can be set; 0.9
    /// compares with 0.5 on the painted body.
    /// </summary>
    public static readonly MaterialSpec Chrome = new("Chrome", ShaderKind.CarPaint, new Color(0.85f, 0.86f, 0.9f))
    {
        Floats = new Dictionary<string, float> { ["_ReflectionStrength"] = 0.9f },
    };
    public static readonly MaterialSpec Interior = MaterialSpec.Lit("Interior", new Color(0.1f, 0.1f, 0.11f));
    public static readonly MaterialSpec HeadLamp = MaterialSpec.Glow("HeadLamp", new Color(1f, 0.97f, 0.88f), 1.6f);
    public static readonly MaterialSpec TailLamp = MaterialSpec.Glow("TailLamp", new Color(0.85f, 0.05f, 0.05f), 1.4f);
    public static readonly MaterialSpec Indicator = MaterialSpec.Glow("Indicator", new Color(1f, 0.55f, 0.05f), 1.2f);
    public static readonly MaterialSpec PlateBoard = MaterialSpec.Lit("PlateBoard", new Color(0.95f, 0.93f, 0.82f));
    public static readonly MaterialSpec PlateInk = MaterialSpec.Lit("PlateInk", new Color(0.05f, 0.06f, 0.1f));
    public static readonly MaterialSpec Carbon = MaterialSpec.Lit("Carbon", new Color(0.12f, 0.12f, 0.13f));
    public static readonly MaterialSpec PartMetal = MaterialSpec.Lit("PartMetal", new Color(0.55f, 0.56f, 0.6f));
    public static readonly MaterialSpec BrakeDisc = MaterialSpec.Lit("BrakeDisc", new Color(0.45f, 0.45f, 0.47f));
    public static readonly MaterialSpec Caliper = MaterialSpec.Lit("Caliper", new Color(0.8f, 0.1f, 0.08f));
    public static readonly MaterialSpec Skin = MaterialSpec.Lit("Gloves", new Color(0.12f, 0.12f, 0.12f));
    /// <summary>
    /// The alpha of 0.85 keeps the visor darker than the cabin glass, which uses 0.6.
    /// </summary>
    public static readonly MaterialSpec Visor = new("VisorGlass", ShaderKind.Glass, new Color(0.05f, 0.05f, 0.08f, 0.85f));
    public static readonly MaterialSpec PoliceRed = MaterialSpec.Glow("PoliceRed", new Color(1f, 0.1f, 0.1f), 2f);
    public static readonly MaterialSpec PoliceBlue = MaterialSpec.Glow("PoliceBlue", new Color(0.1f, 0.3f, 1f), 2f);
    public static readonly MaterialSpec Parcel = MaterialSpec.Lit("Parcel", new Color(0.62f, 0.45f, 0.25f));
}
