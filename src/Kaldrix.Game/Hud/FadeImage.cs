/*
 * Steps an image's alpha each frame towards 1 while the animator's "FadeOut" bool is set, and back
 * towards 0 once it clears.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>The "FadeOut" fade: the image goes to black in 0.3 s while the parameter is set.</summary>
public sealed class FadeImage : Behaviour
{
    public const float FadeSeconds = 0.3f;
    private Image? _image;
    private Animator? _animator;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_image is null || _animator is null) return;
        float target = _animator.GetBool("FadeOut") ? 1f : 0f;
        var c = _image.Color;
        // Unscaled time keeps the fade moving while the game is paused; a 0.03 s frame shifts
        // alpha by at most 0.1.
        float a = Mathf.MoveTowards(c.A, target, Time.UnscaledDeltaTime / FadeSeconds);
        if (a != c.A) _image.Color = new Color(c.R, c.G, c.B, a);
    }
}
