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
    private float _progress;

    // The rise now added to the card's height. Only that is taken off again, so a card moved while it
    // rests or rises (a layout mirrored for another language) stays where it was moved to.
    private float _lifted;

    /// <summary>How far along the rise the card is, 0 at rest and 1 fully raised.</summary>
    public float Progress => _progress;

    protected override void Awake()
    {
        _target = GetComponent<Selectable>();
        _rect = GetComponent<RectTransform>();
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
        Lift(LiftPixels * eased);
    }

    private void Lift(float pixels)
    {
        var at = _rect!.AnchoredPosition;
        _rect.AnchoredPosition = at with { Y = at.Y - _lifted + pixels };
        _lifted = pixels;
    }

    protected override void OnDisable()
    {
        if (_rect is null) return;
        _progress = 0f;
        Lift(0f);
    }
}
