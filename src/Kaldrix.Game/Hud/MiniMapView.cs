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

        // The line is painted once into a picture of the panel's size: a light road on a dark outline,
        // which reads over snow and sand as well as over asphalt.
        var size = GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(320f);
        var picture = Ui.Box(Transform, "Line", Ui.BottomLeft, Vector2.Zero, size, Color.White);
        picture.Sprite = Sprite.Whole(Paint(segments, (int)size.X, (int)size.Y));

        GameObject.GetComponentsInChildren(_markers, includeInactive: true);
        foreach (var marker in _markers)
        {
            if (marker.GetComponent<Image>() is { } dot) dot.Sprite = HudSprites.Disc;
            marker.Transform.SetAsLastSibling();
        }
        var outline = Ui.Box(Transform, "Player Outline", Ui.BottomLeft, Vector2.Zero, new Vector2(PlayerOutline, PlayerOutline), new Color(0.05f, 0.06f, 0.08f, 1f));
        outline.Sprite = HudSprites.Disc;
        _playerOutline = outline.RectTransform;
        var icon = Ui.Box(Transform, "Player", Ui.BottomLeft, Vector2.Zero, new Vector2(PlayerSize, PlayerSize), HudPalette.Accent);
        icon.Sprite = HudSprites.Disc;
        _playerIcon = icon.RectTransform;
        // Interface pictures do not turn, so a pip in front of the icon shows where the car points.
        var heading = Ui.Box(Transform, "Player Heading", Ui.BottomLeft, Vector2.Zero, new Vector2(HeadingPip, HeadingPip), HudPalette.Text);
        heading.Sprite = HudSprites.Disc;
        _headingPip = heading.RectTransform;
    }

    private const float PlayerSize = 22f;
    private const float PlayerOutline = 30f;
    private const float LineHalfWidth = 3.2f;
    private const float OutlineHalfWidth = 6f;
    private RectTransform? _playerOutline;

    /// <summary>Paints the pieces as thick lines: first every outline, then every road over them.</summary>
    private Texture2D Paint(List<(Vector3 From, Vector3 To)> segments, int width, int height)
    {
        var t = new Texture2D(width, height, "Mini Map") { Repeat = false };
        var mapped = new List<(Vector2 A, Vector2 B)>(segments.Count);
        foreach (var (from, to) in segments) mapped.Add((Map(from), Map(to)));
        var outline = new Color32(13, 15, 20, 235);
        var road = new Color32(236, 239, 244, 255);
        foreach (var (a, b) in mapped) TexturePaint.Stroke(t, a, b, OutlineHalfWidth, outline, yUp: true);
        foreach (var (a, b) in mapped) TexturePaint.Stroke(t, a, b, LineHalfWidth, road, yUp: true);
        t.Apply();
        return t;
    }

    /// <summary>The racing line as node-to-node pieces, or null on a scene without one.</summary>
    private static List<(Vector3 From, Vector3 To)>? RacingLine()
    {
        var line = AIControl.manage?.firstAINode;
        if (line is null) return null;
        var segments = new List<(Vector3, Vector3)>();
        var node = line;
        do
        {
            var next = node.nextNode;
            segments.Add((node.Transform.Position, (next ?? node).Transform.Position));
            node = next;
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
            rect.Pivot = Ui.Center;
            rect.AnchoredPosition = Map(marker.target.Position);
        }
        if (_playerIcon is not null && AIControl.CurrentVehicle is { } car)
        {
            var at = Map(car.Transform.Position);
            _playerIcon.AnchoredPosition = at - new Vector2(PlayerSize / 2f);
            if (_playerOutline is not null) _playerOutline.AnchoredPosition = at - new Vector2(PlayerOutline / 2f);
            var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
            var flat = new Vector2(forward.X, forward.Z);
            if (_headingPip is not null && flat.LengthSquared() > 1e-6f)
                _headingPip.AnchoredPosition = at + Vector2.Normalize(flat) * HeadingDistance - new Vector2(HeadingPip / 2f);
        }
    }
}
