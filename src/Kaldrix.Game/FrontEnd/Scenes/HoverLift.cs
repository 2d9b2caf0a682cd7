using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Raises a card a few pixels while the pointer is over it or it has the focus, easing in and out over 120 ms.</summary>
public sealed class HoverLift : Behaviour
{
    /// <summary>How far a hovered card rises, in reference pixels.</summary>
    public const float LiftPixels = 8f;

    /// <summary>Seconds the rise and the fall take.</summary>
    public const float Seconds = 0.12f;

    private Selectable? _target;
    private RectTransform? _rect;
    private Vector2 _rest;
    private float _progress;

    /// <summary>How far along the rise the card is, 0 at rest and 1 fully raised.</summary>
    public float Progress => _progress;

    protected override void Awake()
    {
        _target = GetComponent<Selectable>();
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _rest = _rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (_rect is null || _target is null) return;
        float goal = (_target.IsHovered || _target.IsFocused) && _target.Interactable ? 1f : 0f;
        if (_progress == goal) return;
        float step = Time.UnscaledDeltaTime / Seconds;
        _progress = goal > _progress ? MathF.Min(goal, _progress + step) : MathF.Max(goal, _progress - step);
        // Smoothstep: starts and ends gently.
        float eased = _progress * _progress * (3f - 2f * _progress);
        _rect.AnchoredPosition = _rest + new Vector2(0f, LiftPixels * eased);
    }

    protected override void OnDisable()
    {
        if (_rect is null) return;
        _progress = 0f;
        _rect.AnchoredPosition = _rest;
    }
}
