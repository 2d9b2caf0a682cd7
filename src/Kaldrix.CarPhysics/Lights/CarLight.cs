using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// One lamp of a car. Its intensity eases toward a target the car's state sets; low-beam headlights
/// also play the flash modes (0 steady, 1 blink, 2 double flash) on the car's flash phase.
/// </summary>
public sealed class CarLight : Behaviour
{
    public CarLightType lightType = CarLightType.HeadlightLowBeam;

    /// <summary>Flash mode of a low-beam headlight.</summary>
    public int mode;

    /// <summary>Easing rate: the intensity closes clamp(frame time × inertia × 100, 0, 1) of the gap each frame.</summary>
    public float inertia = 0.1f;

    public Color color = Color.White;

    /// <summary>Current intensity, 0 to 1; the renderer's light follows it.</summary>
    public float intensity;

    /// <summary>The intensity being eased toward.</summary>
    public float target;

    private CarController? _car;

    public CarController? Car => _car ??= GetComponentInParent<CarController>();

    /// <summary>Where the viewer is, for dimming distant lamps of other cars; set by the chase camera.</summary>
    [ThreadStatic] public static Vector3? ViewerPosition;

    /// <summary>
    /// The target a flash mode picks at phase t, or null when it sets none (mode 2 between its pulses
    /// and on their exact edges, unknown modes).
    /// </summary>
    public static float? FlashTarget(int mode, float t) => mode switch
    {
        0 => 1f,
        1 => t < 0.5f ? 0.8f : 0f,
        2 => t switch
        {
            > 0f and < 0.125f => 0.9f,
            > 0.125f and < 0.25f => 0f,
            > 0.25f and < 0.325f => 0.9f,
            > 0.325f and < 0.5f => 0f,
            _ => null,
        },
        _ => null,
    };

    protected override void Update()
    {
        var car = Car;
        if (car is null) return;
        Step(car, Time.DeltaTime);
    }

    /// <summary>One frame of the lamp.</summary>
    public void Step(CarController car, float dt)
    {
        bool notDrivenHere = car.AICarActive || car.NetworkController || car.externalController;
        if (notDrivenHere)
        {
            mode = 0;
            car.lowBeamHeadLightsOn = false;
            car.highBeamHeadLightsOn = false;
        }
        switch (lightType)
        {
            case CarLightType.HeadlightLowBeam:
                if (car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn)
                {
                    if (FlashTarget(mode, car.headLightTimer) is { } picked) target = picked;
                    if (car.headLightTimer >= 1f) car.headLightTimer = 0f;
                }
                else
                {
                    target = 0f;
                }
                break;
            case CarLightType.HeadlightHighBeam:
                target = car.highBeamHeadLightsOn ? 1f : 0f;
                break;
            case CarLightType.Brakelight:
                target = Mathf.Clamp01(car.brakeInput) > 0.1f && car.direction > 0 ? 1f : car.lowBeamHeadLightsOn ? 0.3f : 0f;
                break;
            case CarLightType.Reverselight:
                target = car.direction < 0 ? 1f : 0f;
                break;
            case CarLightType.IndicatorLeft:
                target = car.IndicatorLit && car.indicatorsOn is IndicatorsOn.Left or IndicatorsOn.All ? 1f : 0f;
                break;
            case CarLightType.IndicatorRight:
                target = car.IndicatorLit && car.indicatorsOn is IndicatorsOn.Right or IndicatorsOn.All ? 1f : 0f;
                break;
        }
        if (notDrivenHere && ViewerPosition is { } viewer)
            target /= Mathf.Clamp(Vector3.Distance(viewer, Transform.Position) / 10f, 1f, 100f);
        intensity += (target - intensity) * Mathf.Clamp(dt * inertia * 100f, 0f, 1f);
        if (_light is null && !_lookedForLight)
        {
            _light = GetComponent<Light>();
            _lookedForLight = true;
        }
        if (_light is not null)
        {
            _light.Intensity = intensity * maxIntensity;
            _light.Color = color;
        }
    }

    /// <summary>Intensity of the renderer's light on this object at full lamp.</summary>
    public float maxIntensity = 2f;

    private Light? _light;
    private bool _lookedForLight;
}
