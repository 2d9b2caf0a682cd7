using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>
/// Mirrors a screen for a right-to-left language: the direct children of a panel swap sides (anchors,
/// pivot and offset reflected about the panel's centre line) and their texts take the mirrored
/// alignment. Only one level is mirrored, so each child's own inner layout, which code may place, stays
/// as it was built. Mirroring twice gives the original layout back.
/// </summary>
public static class RightToLeftLayout
{
    public static void MirrorChildren(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            Mirror(rect);
            if (child.GameObject.GetComponent<Engine.UI.Text>() is { } text)
            {
                text.Alignment = Mirrored(text.Alignment);
                // A localized label keeps the alignment it was built with; it must keep the mirrored one now.
                text.GetComponent<LocalizedText>()?.Realign(text.Alignment);
            }
        }
    }

    public static void Mirror(RectTransform rect)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        rect.AnchorMin = min with { X = 1f - max.X };
        rect.AnchorMax = max with { X = 1f - min.X };
        rect.Pivot = rect.Pivot with { X = 1f - rect.Pivot.X };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = -rect.AnchoredPosition.X };
    }

    public static TextAnchor Mirrored(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => a,
    };
}
