/*
 * Watches the state clock of the Animator beside it and, when the call-out state starts over,
 * resets the text's size and age; each frame then shrinks and fades the text from those.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Hud;

/// <summary>The call-out animation: pops in large, settles, and fades out after a second and a half.</summary>
public sealed class CallOutFade : Behaviour
{
    private const float ShowSeconds = 1.5f;
    private const float PopSize = 84f;
    private const float RestSize = 58f;
    private Text? _text;
    private Animator? _animator;
    private float _lastStateTime = float.MaxValue;
    /// <summary>
    /// Starting at the maximum keeps the text transparent until the first call-out.
    /// </summary>
    private float _age = float.MaxValue;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_text is null || _animator is null) return;
        // Play() restarts the state's clock: that is a new call-out.
        float stateTime = _animator.StateTime;
        bool restarted = _animator.IsInState(GameUI.CallOutState) && stateTime < _lastStateTime;
        _lastStateTime = stateTime;
        if (restarted)
        {
            _age = 0f;
            _text.FontSize = PopSize;
        }
        _age += Time.DeltaTime;
        // Going from 84 to 58 at 80 per second takes about 0.33 s.
        _text.FontSize = Mathf.MoveTowards(_text.FontSize, RestSize, 80f * Time.DeltaTime);
        // Fades over a third of a second: age 1.6 gives 0.7, and from about 1.83 it is 0.
        float alpha = _age < ShowSeconds ? 1f : Mathf.Clamp01(1f - (_age - ShowSeconds) * 3f);
        var c = _text.Color;
        if (c.A != alpha) _text.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
