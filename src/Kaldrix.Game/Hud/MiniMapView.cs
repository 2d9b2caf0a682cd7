using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The mini-map: the racing line (or, in the city, the streets) mapped onto the panel, with the racers' and
/// the FreeStyle targets' markers on it.
/// </summary>
public sealed class MiniMapView : Behaviour
{
    private const float Margin = 20f;
    private readonly List<MiniMapMarker> _markers = new();
    private const float HeadingPip = 10f;
    private const float HeadingDistance = 17f;
    private RectTransform? _playerIcon;
    private RectTransform? _headingPip;
    private Vector2 _min, _max;
    private bool _hasBounds;

    protected override void Start()
    {
        // A track's map is its racing line; the city has none, and shows its streets instead.
        var segments = RacingLine() ?? Streets();
        if (segments.Count == 0) return;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        foreach (var (from, to) in segments)
        {
            foreach (var p in (Vector3[])[from, to])
            {
                _min = Vector2.Min(_min, new Vector2(p.X, p.Z));
                _max = Vector2.Max(_max, new Vector2(p.X, p.Z));
            }
        }
        _hasBounds = true;

        // The line as dots, a few pixels apart however long its pieces are.
        foreach (var (from, to) in segments)
        {
            var (a, b) = (Map(from), Map(to));
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / DotSpacing));
            for (int i = 0; i < steps; i++)
            {
                var dot = Ui.Box(Transform, "Line", Ui.BottomLeft, Vector2.Zero, new Vector2(DotSize, DotSize), HudPalette.Border);
                dot.RectTransform!.AnchoredPosition = Vector2.Lerp(a, b, i / (float)steps) - new Vector2(DotSize / 2f);
            }
        }

        GameObject.GetComponentsInChildren(_markers, includeInactive: true);
        var icon = Ui.Box(Transform, "Player", Ui.BottomLeft, Vector2.Zero, new Vector2(22f, 22f), HudPalette.Accent);
        _playerIcon = icon.RectTransform;
        // Interface pictures do not turn, so a pip in front of the icon shows where the car points.
        var heading = Ui.Box(Transform, "Player Heading", Ui.BottomLeft, Vector2.Zero, new Vector2(HeadingPip, HeadingPip), HudPalette.Text);
        heading.Sprite = HudSprites.Disc;
        _headingPip = heading.RectTransform;
    }

    private const float DotSize = 6f;
    private const float DotSpacing = 9f;

    /// <summary>The racing line as node-to-node pieces, or null on a scene without one.</summary>
    private static List<(Vector3 From, Vector3 To)>? RacingLine()
    {
        var line = AIControl.manage?.firstAINode;
        if (line is null) return null;
        var segments = new List<(Vector3, Vector3)>();
        var node = line;
        do
        {
            // Each node on its own: the track's map has always been its nodes' dots.
            segments.Add((node.Transform.Position, node.Transform.Position));
            node = node.nextNode;
        } while (node is not null && !ReferenceEquals(node, line));
        return segments;
    }

    /// <summary>The traffic's lanes as node-to-next-node pieces (the city's streets).</summary>
    private List<(Vector3 From, Vector3 To)> Streets()
    {
        var nodes = new List<TNode>();
        foreach (var root in GameObject.Scene?.RootObjects ?? [])
            root.GetComponentsInChildren(nodes);
        return nodes.Select(n => (n.Transform.Position, n.nextNode?.Position ?? n.Transform.Position)).ToList();
    }

    private Vector2 Map(Vector3 world)
    {
        var size = GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(320f);
        var span = Vector2.Max(_max - _min, new Vector2(1f));
        float scale = MathF.Min((size.X - 2 * Margin) / span.X, (size.Y - 2 * Margin) / span.Y);
        var offset = (size - span * scale) / 2f;
        return offset + (new Vector2(world.X, world.Z) - _min) * scale;
    }

    protected override void LateUpdate()
    {
        if (!_hasBounds) return;
        foreach (var marker in _markers)
        {
            if (marker.target is null || marker.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = Map(marker.target.Position);
        }
        if (_playerIcon is not null && AIControl.CurrentVehicle is { } car)
        {
            var at = Map(car.Transform.Position);
            _playerIcon.AnchoredPosition = at - new Vector2(11f);
            var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
            var flat = new Vector2(forward.X, forward.Z);
            if (_headingPip is not null && flat.LengthSquared() > 1e-6f)
                _headingPip.AnchoredPosition = at + Vector2.Normalize(flat) * HeadingDistance - new Vector2(HeadingPip / 2f);
        }
    }
}
