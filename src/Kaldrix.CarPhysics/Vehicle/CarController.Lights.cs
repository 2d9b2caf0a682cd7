using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

public sealed partial class CarController
{
    public bool lowBeamHeadLightsOn;
    public bool highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn;

    /// <summary>Phase of the headlight flash cycle, 0 to 1; the lights wrap it.</summary>
    public float headLightTimer;

    /// <summary>Flash cycles a second.</summary>
    public float headLightTimerSpeed = 2f;

    /// <summary>Indicator blink phase, seconds; lights are lit in the first half of each second.</summary>
    public float indicatorTimer;

    /// <summary>True while the indicator lamps are lit in their blink.</summary>
    public bool IndicatorLit => indicatorsOn != IndicatorsOn.Off && indicatorTimer % 1f < 0.5f;

    private void AdvanceHeadlightPhase(float dt)
    {
        headLightTimer += dt * headLightTimerSpeed;
        indicatorTimer = indicatorsOn == IndicatorsOn.Off ? 0f : (indicatorTimer + dt) % 1f;
    }
}
