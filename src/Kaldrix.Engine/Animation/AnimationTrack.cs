/*
 * Ties a curve to one property of a target object and writes values to it. The constructor checks
 * the binding, which can't be changed afterwards. The animator finds the object from Path,
 * evaluates Curve at the state's time and hands both to Apply, which picks the property to set.
 */
using System.Numerics;
using Kaldrix.Engine.UI;

namespace Kaldrix.Engine.Animation;

/// <summary>
/// A curve driving one property of an object found by <see cref="Path"/> below the animator's object
/// ("" for the object itself, "Panel/Title" for a grandchild). Tracks name their target instead of
/// holding it, so a copied animator drives its own copy.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, Curve curve, Action<GameObject, float>? setter = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        // Checked here because Apply calls the setter of a custom track without a null test.
        if (property == AnimatedProperty.Custom && setter is null) throw new ArgumentException("A custom track needs a setter.", nameof(setter));
        Path = path ?? string.Empty;
        Property = property;
        Curve = curve;
        Setter = setter;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Curve Curve { get; }
    public Action<GameObject, float>? Setter { get; }

    /// <summary>
    /// Components are looked up on each call, so one added later is picked up. If the target lacks
    /// the component, the value is dropped silently.
    /// </summary>
    internal void Apply(GameObject target, float value)
    {
        var t = target.Transform;
        switch (Property)
        {
            case AnimatedProperty.CanvasGroupAlpha:
                if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
                break;
            case AnimatedProperty.GraphicAlpha:
                if (target.GetComponent<Graphic>() is { } graphic) graphic.Alpha = value;
                break;
            case AnimatedProperty.ImageFillAmount:
                if (target.GetComponent<Image>() is { } image) image.FillAmount = value;
                break;
            case AnimatedProperty.AnchoredPositionX:
                // Replaces one axis and keeps the other, so separate X and Y tracks can drive the
                // same object.
                if (target.GetComponent<RectTransform>() is { } rx) rx.AnchoredPosition = rx.AnchoredPosition with { X = value };
                break;
            case AnimatedProperty.AnchoredPositionY:
                if (target.GetComponent<RectTransform>() is { } ry) ry.AnchoredPosition = ry.AnchoredPosition with { Y = value };
                break;
            case AnimatedProperty.Scale:
                // Overwrites all three axes, so a ScaleX or ScaleY track must come after this one
                // in the state to have an effect.
                t.LocalScale = new Vector3(value);
                break;
            case AnimatedProperty.ScaleX:
                t.LocalScale = t.LocalScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                t.LocalScale = t.LocalScale with { Y = value };
                break;
            case AnimatedProperty.LocalPositionX:
                t.LocalPosition = t.LocalPosition with { X = value };
                break;
            case AnimatedProperty.LocalPositionY:
                t.LocalPosition = t.LocalPosition with { Y = value };
                break;
            case AnimatedProperty.LocalPositionZ:
                t.LocalPosition = t.LocalPosition with { Z = value };
                break;
            case AnimatedProperty.LocalRotationZ:
                // Replaces the whole rotation, so any tilt about x or y is lost. A value of 90 is
                // a quarter turn.
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
                break;
            case AnimatedProperty.Active:
                // 0.5 switches the object on and 0.49 off; NaN fails the comparison and switches
                // it off.
                target.SetActive(value >= 0.5f);
                break;
            case AnimatedProperty.Custom:
                Setter!(target, value);
                break;
        }
    }
}
