using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.Network;
using Kaldrix.Game.Hud;
using Kaldrix.Game.RaceAI;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.Multiplayer;

/// <summary>
/// A name tag over every other member's car in an online race: a small bar with the player's name that
/// follows the car on screen, hidden while the car is behind the camera or far off.
/// </summary>
public sealed class NameTags : Behaviour
{
    /// <summary>Metres above the car's origin where the tag sits.</summary>
    public const float HeightAboveCar = 1.7f;

    /// <summary>Cars further than this from the camera get no tag.</summary>
    public const float MaxDistance = 220f;

    public static readonly Vector2 TagSize = new(200f, 40f);

    private sealed class NameTag
    {
        public required GameObject Root;
        public required RectTransform Rect;
        public required UiText Label;
    }

    private readonly Dictionary<CarNetworkSync, NameTag> _tags = [];
    private readonly List<CarNetworkSync> _gone = [];
    private Canvas? _canvas;

    /// <summary>The tag shown for a car, for checks; null when it has none or it is hidden.</summary>
    public RectTransform? TagOf(CarNetworkSync car) => _tags.TryGetValue(car, out var tag) && tag.Root.ActiveSelf ? tag.Rect : null;

    protected override void LateUpdate()
    {
        if (AIControl.manage is not { gameMode: GameMode.Networking } control) return;
        _canvas ??= GetComponentInParent<Canvas>();
        foreach (var sync in control.NetworkCars.Values)
            if (!sync.CarisMine && !_tags.ContainsKey(sync)) _tags[sync] = Make(sync);

        var camera = Camera.Main;
        foreach (var (sync, tag) in _tags)
        {
            if (sync.GameObject is null || sync.GameObject.IsDestroyed)
            {
                _gone.Add(sync);
                continue;
            }
            if (!ReferenceEquals(tag.Label.Value, sync.playerName)) tag.Label.Value = sync.playerName;
            bool shown = Place(tag, sync, camera);
            if (tag.Root.ActiveSelf != shown) tag.Root.SetActive(shown);
        }
        foreach (var sync in _gone)
        {
            GameObject.Destroy(_tags[sync].Root);
            _tags.Remove(sync);
        }
        _gone.Clear();
    }

    private bool Place(NameTag tag, CarNetworkSync sync, Camera? camera)
    {
        if (camera is null || _canvas is null || !sync.GameObject.ActiveInHierarchy) return false;
        var world = sync.Transform.Position + Vector3.UnitY * HeightAboveCar;
        if (Vector3.Distance(camera.Transform.Position, world) > MaxDistance) return false;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0.1f) return false;
        var canvas = _canvas.WindowToCanvas(new Vector2(screen.X, screen.Y));
        var size = _canvas.Size;
        if (canvas.X < -TagSize.X || canvas.X > size.X + TagSize.X || canvas.Y < -TagSize.Y || canvas.Y > size.Y + TagSize.Y) return false;
        tag.Rect.AnchoredPosition = canvas;
        return true;
    }

    private NameTag Make(CarNetworkSync sync)
    {
        // Anchored at the canvas' bottom left, pivot at the bar's bottom middle: its position is the point over the car.
        var bar = Ui.Box(Transform, "Name Tag " + sync.objectId, Ui.BottomLeft, Vector2.Zero, TagSize, new Color(0f, 0f, 0f, 0.55f));
        var rect = bar.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0.5f, 0f);
        bar.RaycastTarget = false;
        var label = Ui.Label(bar.Transform, "Name", Ui.Center, Vector2.Zero, TagSize, sync.playerName, 26f, bold: true, color: HudPalette.Accent);
        bar.GameObject.SetActive(false);
        return new NameTag { Root = bar.GameObject, Rect = rect, Label = label };
    }
}
