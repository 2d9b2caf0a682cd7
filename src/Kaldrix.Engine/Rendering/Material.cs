namespace Kaldrix.Engine;

/// <summary>
/// What a surface looks like: a shader by name and named properties (colours, numbers, textures) the
/// shader reads. Unset properties read as the shader's defaults: white colours, no texture, zero.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Texture2D?> _textures;
    private string _shaderName;
    private int _renderQueue;

    public Material(string shaderName, string name = "")
    {
        _shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        Name = name;
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        _renderQueue = DefaultQueue(shaderName);
    }

    /// <summary>A copy with its own properties, so changing it leaves <paramref name="source"/> alone.</summary>
    public Material(Material source)
    {
        _shaderName = source._shaderName;
        Name = source.Name;
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture2D?>(source._textures, StringComparer.Ordinal);
        _renderQueue = source._renderQueue;
    }

    public string Name { get; set; }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            _shaderName = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Draw order band (see <see cref="Engine.RenderQueue"/>); defaults by shader.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    /// <summary>Drawn after opaque surfaces, back to front, blended.</summary>
    public bool IsTransparent => _renderQueue >= Engine.RenderQueue.Transparent || _shaderName == ShaderNames.Glass;

    /// <summary>Bumped by every change, so a backend can cache what it derives from the properties.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's cached state for this material, opaque to the game.</summary>
    public object? BackendHandle { get; set; }

    public Color MainColor
    {
        get => GetColor(MaterialProperty.MainColor);
        set => SetColor(MaterialProperty.MainColor, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MaterialProperty.MainTexture);
        set => SetTexture(MaterialProperty.MainTexture, value);
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetTexture(string name, Texture2D? value)
    {
        _textures[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public override string ToString() => $"{Name} ({_shaderName})";

    private static int DefaultQueue(string shader) => shader switch
    {
        ShaderNames.Glass or ShaderNames.Particle => Engine.RenderQueue.Transparent,
        ShaderNames.SkidMark => Engine.RenderQueue.Decal,
        ShaderNames.UI => Engine.RenderQueue.Overlay,
        _ => Engine.RenderQueue.Geometry,
    };
}
