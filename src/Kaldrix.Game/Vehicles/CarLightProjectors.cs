using Kaldrix.CarPhysics;
using Kaldrix.Content.Cars;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// The beams a car's lamps throw on the road: the low beam and a longer, narrower high beam from the
/// model's front projector point, and a short red wash behind the car from its rear one when the brake
/// lights are lit. Each beam is a spot light driven by a <see cref="CarLight"/>, so it eases, flashes and
/// takes the headlight colour like the lamp glass.
/// </summary>
public static class CarLightProjectors
{
    private readonly record struct Beam(string Name, CarLightType Type, float Range, float Angle, float Intensity, Color Colour);

    private static readonly Beam LowBeam = new("LowBeam", CarLightType.HeadlightLowBeam, 32f, 70f, 10f, new Color(1f, 0.96f, 0.88f));
    private static readonly Beam HighBeam = new("HighBeam", CarLightType.HeadlightHighBeam, 70f, 38f, 14f, new Color(1f, 0.97f, 0.92f));
    private static readonly Beam BrakeGlow = new("BrakeGlow", CarLightType.Brakelight, 7f, 120f, 4f, new Color(1f, 0.08f, 0.05f));

    /// <summary>Adds the beams under the model's projector points; returns the low beam's and the brake glow's lights.</summary>
    public static (Light Front, Light Rear) Add(CarModel model)
    {
        var front = Add(model.FrontLightPro.Transform, LowBeam);
        Add(model.FrontLightPro.Transform, HighBeam);
        var rear = Add(model.RearLightPro.Transform, BrakeGlow);
        return (front, rear);
    }

    private static Light Add(Transform point, Beam beam)
    {
        var go = new GameObject(beam.Name);
        go.Transform.SetParent(point, false);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Range = beam.Range;
        light.SpotAngle = beam.Angle;
        light.Color = beam.Colour;
        light.Intensity = 0f;
        var lamp = go.AddComponent<CarLight>();
        lamp.lightType = beam.Type;
        lamp.color = beam.Colour;
        lamp.maxIntensity = beam.Intensity;
        return light;
    }
}
