using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Vehicles.Shop;

// The decal category: the painter on the car body and the drag modes of the orbit camera.
public sealed partial class CustomizationShop
{
    /// <summary>Drag modes of <see cref="DecaleCameraMode"/>.</summary>
    public const int DecalModeNone = -1, DecalModeOrbit = 0, DecalModePan = 1, DecalModeRoll = 2, DecalModeStretch = 3;

    /// <summary>Stops the camera; for −1 to 3 also sets the drag mode, orbiting for 0 and panning for 1.</summary>
    public void DecaleCameraMode(int value)
    {
        orbitCamera?.Stop();
        if (value is < DecalModeNone or > DecalModeStretch) return;
        decalCameraMode = value;
        if (orbitCamera is { } orbit)
        {
            orbit.orbiting = value == DecalModeOrbit;
            orbit.panning = value == DecalModePan;
        }
    }

    /// <summary>Orbiting and panning off, no drag mode, the four decal toggles off; the argument is not used.</summary>
    public void DecaleMoving(int value)
    {
        _ = value;
        if (orbitCamera is { } orbit)
        {
            orbit.orbiting = false;
            orbit.panning = false;
        }
        decalCameraMode = DecalModeNone;
        SetDecalToggles(false, null);
    }

    private void DecalFrame(VehicleProperties car)
    {
        if (mainCamera is { } cam)
        {
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = decalBackground;
        }
        ShowRoom(false);
        var ui = CustomizeUI;
        if (decalPaint is { } painter)
        {
            var body = car.body ?? car.Transform;
            if (painter.Transform.Parent != body) painter.Transform.SetParent(body, true);
            if (!painter.GameObject.ActiveSelf) painter.GameObject.SetActive(true);
            painter.currentCarBody = body;
            painter.mainMenu = this;

            int count = painter.decaleNum;
            if (ui.decalPaint is { } print) print.Interactable = count < PrefKeys.MaxDecals;
            if (ui.decalNew is { } clear) clear.Interactable = count != 0;
            if (ui.maxDecals is { } label && _shownDecals != count)
            {
                _shownDecals = count;
                label.Value = string.Concat(count.ToString(CultureInfo.InvariantCulture), "/5");
            }

            var color = ui.DecalColorPicker?.Color ?? InitialDecalColor;
            if (painter.decalePaint is { } preview)
            {
                preview.Color = color.WithAlpha(SliderValue(ui.DecaleAlpha, 1f));
                preview.ReflectionStrength = SliderValue(ui.DecaleRefStrength, 0f);
            }
            painter.currentSprite = currentDecal - 1;
        }
        if (orbitCamera is { } orbit) orbit.maxVerticalAngle = CategoryTable.DecalMaxVerticalAngle;
        bool moving = orbitCamera?.moving ?? false;
        SetDecalToggles(moving ? false : null, !moving);
    }

    /// <summary>Sets the four decal toggles' state (null leaves it) and whether they can be used (null leaves it).</summary>
    private void SetDecalToggles(bool? on, bool? interactable)
    {
        var ui = CustomizeUI;
        Set(ui.decalRotate, on, interactable);
        Set(ui.decalMove, on, interactable);
        Set(ui.decalSize, on, interactable);
        Set(ui.decalFree, on, interactable);

        static void Set(Engine.UI.Toggle? toggle, bool? on, bool? interactable)
        {
            if (toggle is null) return;
            if (on is { } isOn && toggle.IsOn != isOn) toggle.IsOn = isOn;
            if (interactable is { } can) toggle.Interactable = can;
        }
    }
}
