using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>Red and blue edge glows that alternate like a light bar while police are about.</summary>
public sealed class PoliceLightsFlash : Behaviour
{
    /// <summary>The red and the blue glows.</summary>
    public Image[] red = [], blue = [];

    /// <summary>Full red-blue cycles per second.</summary>
    public float rate = 2.5f;

    private float _time;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        // Double blink on each side: two short flashes, then the other colour.
        float phase = _time * rate % 1f;
        bool redSide = phase < 0.5f;
        float local = (phase % 0.5f) / 0.5f;
        float on = local < 0.2f || (local > 0.3f && local < 0.5f) ? 1f : 0.15f;
        foreach (var image in red) SetAlpha(image, redSide ? on : 0.1f);
        foreach (var image in blue) SetAlpha(image, redSide ? 0.1f : on);
    }

    private static void SetAlpha(Image image, float alpha)
    {
        var c = image.Color;
        float a = alpha * 0.55f;
        if (c.A != a) image.Color = new Color(c.R, c.G, c.B, a);
    }
}
