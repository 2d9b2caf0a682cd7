using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// Makes a car model's lamp glass glow with its car lights: headlamps with the low and high beams, tail
/// lamps with the brake lights, the amber lamps with the indicators (so the hazard lights blink). Each car
/// gets its own copies of the lamp materials; their emission follows the lights' eased intensity.
/// </summary>
public sealed class CarLampGlow : Behaviour
{
    /// <summary>Glow of an unlit lamp, as a share of its full glow (the glass still catches light).</summary>
    public const float UnlitGlow = 0.08f;

    /// <summary>Changes smaller than this are not worth a material write.</summary>
    private const float Step = 0.01f;

    private enum Lamp { Head, Tail, Indicator }

    // Which material of the model's lamp mesh each group lights, by name.
    private static readonly (string Name, Lamp Lamp)[] Groups = [("HeadLamp", Lamp.Head), ("TailLamp", Lamp.Tail), ("Indicator", Lamp.Indicator)];

    /// <summary>The model's lamp object, whose renderer carries the lamp materials.</summary>
    public Transform? lights;

    private List<(Material Material, Color Full, Lamp Lamp)> _glass = new();
    private float[] _shown = [-1f, -1f, -1f];
    private CarLight[] _carLights = [];

    protected override void OnCloned(Component template)
    {
        _glass = new();
        _shown = [-1f, -1f, -1f];
        _carLights = [];
    }

    protected override void Start()
    {
        _carLights = GameObject.GetComponentsInChildren<CarLight>(true);
        if (lights?.GameObject.GetComponent<MeshRenderer>() is not { } renderer) return;
        var materials = renderer.Materials;
        for (int i = 0; i < materials.Length; i++)
        {
            if (materials[i] is not { } shared) continue;
            foreach (var (name, lamp) in Groups)
            {
                if (!shared.Name.Contains(name, StringComparison.Ordinal)) continue;
                var own = new Material(shared);
                materials[i] = own;
                _glass.Add((own, own.GetColor(MaterialProperty.EmissionColor), lamp));
                break;
            }
        }
        renderer.Materials = materials;
    }

    protected override void LateUpdate()
    {
        if (_glass.Count == 0) return;
        float head = 0f, tail = 0f, indicator = 0f;
        foreach (var light in _carLights)
        {
            switch (light.lightType)
            {
                case CarLightType.HeadlightLowBeam:
                case CarLightType.HeadlightHighBeam:
                    head = MathF.Max(head, light.intensity);
                    break;
                case CarLightType.Brakelight:
                    tail = MathF.Max(tail, light.intensity);
                    break;
                case CarLightType.IndicatorLeft:
                case CarLightType.IndicatorRight:
                    indicator = MathF.Max(indicator, light.intensity);
                    break;
            }
        }
        Show(Lamp.Head, head);
        Show(Lamp.Tail, tail);
        Show(Lamp.Indicator, indicator);
    }

    /// <summary>Glow of a lamp group now, 0 to 1 before the unlit share, or −1 before the first frame.</summary>
    public float GlowOf(int group) => _shown[group];

    private void Show(Lamp lamp, float intensity)
    {
        int g = (int)lamp;
        if (MathF.Abs(_shown[g] - intensity) < Step) return;
        _shown[g] = intensity;
        float glow = UnlitGlow + (1f - UnlitGlow) * Mathf.Clamp01(intensity);
        foreach (var (material, full, group) in _glass)
            if (group == lamp) material.SetColor(MaterialProperty.EmissionColor, new Color(full.R * glow, full.G * glow, full.B * glow, full.A));
    }
}
