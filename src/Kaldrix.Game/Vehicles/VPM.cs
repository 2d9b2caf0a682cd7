using Kaldrix.Engine;
using Kaldrix.Engine.Audio;

namespace Kaldrix.Game.Vehicles;

/// <summary>
/// The scene's holder of the shared customisation assets: exhaust sound objects, decal template and
/// pictures, body patterns, tyre textures, paints and their reflection maps. One per scene that shows cars.
/// </summary>
public sealed class VPM : Behaviour
{
    /// <summary>The live holder of this scene.</summary>
    public static VPM? manage { get; private set; }

    /// <summary>The decal projector template: an object whose <see cref="Decals.DecalProjector"/> carries the material.</summary>
    public GameObject? decalTemplate;

    /// <summary>Exhaust sound objects; children 3 and 4 are the supercharger and turbocharger sounds.</summary>
    public readonly List<GameObject?> exhausts = new();

    public readonly List<Texture2D?> decaleSprites = new();
    public readonly List<Texture2D?> patterns = new();
    public readonly List<Texture2D?> wheelTextures = new();
    public readonly List<Color> randomColors = new();
    public readonly List<AudioClip?> AISounds = new();

    /// <summary>Matcap textures, one per paint finish.</summary>
    public readonly List<Texture2D?> CarPaints = new();

    /// <summary>Reflection maps in the order of <see cref="CarPaints"/>.</summary>
    public readonly List<Texture2D?> CarCubePaints = new();

    protected override void Awake() => manage = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manage, this)) manage = null;
    }

    /// <summary>Entry <paramref name="index"/> of <paramref name="list"/>, or null when the index is outside it.</summary>
    public static T? Pick<T>(List<T?> list, int index) where T : class =>
        (uint)index < (uint)list.Count ? list[index] : null;
}
