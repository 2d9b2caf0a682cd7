using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The call-out animation: pops in at 1.6 times its size, springs back to rest with a small overshoot,
/// holds for a second and a half, then drifts up as it fades out.
/// </summary>
public sealed class CallOutFade : Behaviour
{
    private const float ShowSeconds = 1.5f;
    private const float FadeSeconds = 0.35f;
    private const float PopScale = 0.6f;
    private const float SpringDecay = 9f;
    private const float SpringFrequency = 16f;
    private const float RisePixels = 30f;

    /// <summary>Font size a call-out settles at.</summary>
    public const float RestSize = 58f;

    private Text? _text;
    private Animator? _animator;
    private RectTransform? _rect;
    private Vector2 _restPosition;
    private float _lastStateTime = float.MaxValue;
    private float _age = float.MaxValue;

    /// <summary>The pop's scale at <paramref name="age"/> seconds after a call-out starts.</summary>
    public static float PopAt(float age) => 1f + PopScale * MathF.Exp(-SpringDecay * age) * MathF.Cos(SpringFrequency * age);

    /// <summary>The call-out's opacity at <paramref name="age"/> seconds.</summary>
    public static float AlphaAt(float age) => age < ShowSeconds ? 1f : Mathf.Clamp01(1f - (age - ShowSeconds) / FadeSeconds);

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _animator = GetComponent<Animator>();
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _restPosition = _rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (_text is null || _animator is null) return;
        // Play() restarts the state's clock: that is a new call-out.
        float stateTime = _animator.StateTime;
        bool restarted = _animator.IsInState(GameUI.CallOutState) && stateTime < _lastStateTime;
        _lastStateTime = stateTime;
        if (restarted) _age = 0f;
        if (_age == float.MaxValue) return;
        _age += Time.DeltaTime;
        float alpha = AlphaAt(_age);
        var c = _text.Color;
        if (c.A != alpha) _text.Color = new Color(c.R, c.G, c.B, alpha);
        if (_rect is null) return;
        float scale = PopAt(_age);
        var s = _rect.Scale;
        if (s.X != scale) _rect.Scale = new Vector2(scale, scale);
        float rise = _age < ShowSeconds ? 0f : RisePixels * (1f - alpha);
        var position = _restPosition + new Vector2(0f, rise);
        if (_rect.AnchoredPosition != position) _rect.AnchoredPosition = position;
    }
}
