using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>The mini-map: the racing line's bounds mapped onto the panel, with the racers' markers on it.</summary>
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
        var line = AIControl.manage?.firstAINode;
        if (line is null) return;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        var node = line;
        do
        {
            var p = node.Transform.Position;
            _min = Vector2.Min(_min, new Vector2(p.X, p.Z));
            _max = Vector2.Max(_max, new Vector2(p.X, p.Z));
            node = node.nextNode;
        } while (node is not null && !ReferenceEquals(node, line));
        _hasBounds = true;

        // The line itself as dots.
        node = line;
        do
        {
            var dot = Ui.Box(Transform, "Line", Ui.BottomLeft, Vector2.Zero, new Vector2(6f, 6f), HudPalette.Border);
            dot.RectTransform!.AnchoredPosition = Map(node.Transform.Position) - new Vector2(3f);
            node = node.nextNode;
        } while (node is not null && !ReferenceEquals(node, line));

        GameObject.GetComponentsInChildren(_markers, includeInactive: true);
        var icon = Ui.Box(Transform, "Player", Ui.BottomLeft, Vector2.Zero, new Vector2(22f, 22f), HudPalette.Accent);
        _playerIcon = icon.RectTransform;
        // Interface pictures do not turn, so a pip in front of the icon shows where the car points.
        var heading = Ui.Box(Transform, "Player Heading", Ui.BottomLeft, Vector2.Zero, new Vector2(HeadingPip, HeadingPip), HudPalette.Text);
        heading.Sprite = HudSprites.Disc;
        _headingPip = heading.RectTransform;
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
