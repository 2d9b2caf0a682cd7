namespace Kaldrix.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's +z, like the sun.</summary>
    Directional,

    /// <summary>Light from the object's position fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A point light narrowed to a cone along the object's +z (<see cref="Light.SpotAngle"/>): a lamp's beam.</summary>
    Spot,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A light. The first enabled directional light is the sun: it lights and (from quality level 2)
/// shadows the world. The nearest point and spot lights to the camera light world surfaces, up to a few at once.
/// </summary>
public sealed class Light : Component, IRegistered
{
    private int _registryIndex = -1;

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Metres a point or spot light reaches.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full angle of a spot light's cone, degrees; the edge softens over its outer fifth.</summary>
    public float SpotAngle { get; set; } = 60f;

    public LightShadows Shadows { get; set; } = LightShadows.None;

    protected internal override void OnEnable() => RenderWorld.For(GameObject).Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.For(GameObject).Lights.Remove(this);

    protected internal override void OnCloned(Component template) => _registryIndex = -1;
}
