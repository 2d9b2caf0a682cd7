using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Hud;

namespace Kaldrix.Game.Gameplay;

// What the chase camera shows besides the world: the blur behind the pause and results panels, the sun's
// glare by camera mode, the sky kept round the camera, and the on-screen gear lever.
public sealed partial class GameUI
{
    /// <summary>Name of the scene object the sky backdrop hangs on, when the scene has one.</summary>
    public const string SkyObjectName = "Sky";

    /// <summary>The blur on the chase camera's lens, made with the first frame.</summary>
    public BlurEffect? blur;

    /// <summary>The sun glare on the chase camera's lens.</summary>
    public LensFlare? lensFlare;

    /// <summary>The on-screen gear lever, among the driving controls.</summary>
    public GearLever? gearLever;

    /// <summary>Glare strength by camera mode: the views from the car and above 0.3, the fixed camera 0.1, the cinematic one 0.2.</summary>
    public static float LensFlareBrightness(CameraMode mode) => mode switch
    {
        CameraMode.FIXED => 0.1f,
        CameraMode.CINEMATIC => 0.2f,
        _ => 0.3f,
    };

    /// <summary>The world is blurred while paused (not while a screenshot is being framed), after the finish and with the connection lost.</summary>
    public bool BlurWanted => (gamePaused && !screenshotActive) || gameFinished || connectionLost;

    private List<MeshRenderer>? _arrowRenderers;

    private void StartEffects()
    {
        SkyBackground ??= GameObject.Find(SkyObjectName)?.Transform;
        if (controllerButtons is not null && gearLever is null) gearLever = GearLever.Create(controllerButtons.Transform);
    }

    protected override void LateUpdate()
    {
        // The lever is one of the on-screen controls: it shows and hides with the buttons.
        if (gearLever is not null && controllerButtons?.GetComponent<TouchControls>() is { } touch && gearLever.GameObject.ActiveSelf != touch.ButtonsShown)
            gearLever.GameObject.SetActive(touch.ButtonsShown);
        var rig = myCarCamera;
        if (rig is null) return;
        if (blur is null && rig.GetComponentInChildren<Camera>() is { } lens)
        {
            blur = lens.GetComponent<BlurEffect>() ?? lens.GameObject.AddComponent<BlurEffect>();
            lensFlare = lens.GetComponent<LensFlare>() ?? lens.GameObject.AddComponent<LensFlare>();
            rig.blurEffect = blur;
        }
        if (blur is not null && blur.Enabled != BlurWanted) blur.Enabled = BlurWanted;
        if (lensFlare is not null) lensFlare.brightness = LensFlareBrightness(rig.cameraMode);

        if (SkyBackground is { } sky)
        {
            var camera = rig.Transform.Position;
            var at = sky.Position;
            sky.Position = new System.Numerics.Vector3(camera.X, at.Y, camera.Z);
        }

        // The mission arrow floats ahead of the car: it belongs to the views from behind and inside it only.
        if (policeUI.topArrow is { } arrow && Mode == GameMode.FreeStyle)
        {
            bool shown = rig.cameraMode is CameraMode.TPS or CameraMode.FPS;
            if (_arrowRenderers is null)
            {
                _arrowRenderers = new List<MeshRenderer>();
                arrow.GameObject.GetComponentsInChildren(_arrowRenderers, includeInactive: true);
            }
            foreach (var renderer in _arrowRenderers)
                if (renderer.Enabled != shown) renderer.Enabled = shown;
        }
    }
}
