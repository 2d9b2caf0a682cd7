using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Fades the intro's title in after its first streaks and out before the clip ends.</summary>
public sealed class IntroTitle : Behaviour
{
    private const float FadeIn = 0.5f, InAt = 0.6f, FadeOut = 0.6f;

    private CanvasGroup? _group;
    private float _length;
    private float _shown;

    public void Set(CanvasGroup group, float length)
    {
        _group = group;
        _length = length;
    }

    protected override void Update()
    {
        if (_group is null) return;
        _shown += Time.UnscaledDeltaTime;
        float rise = Mathf.Clamp01((_shown - InAt) / FadeIn);
        float fall = Mathf.Clamp01((_length - _shown) / FadeOut);
        _group.Alpha = rise * fall;
    }
}
