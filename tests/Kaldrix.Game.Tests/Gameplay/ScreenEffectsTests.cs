/*
 * Checks what the level does to the camera and its surroundings: blur, sun glare, sky backdrop and
 * the gear lever on the HUD. Level supplies a drift fixture that has a camera rig and a lens
 * camera, already stepped once, and Lens finds that camera again for the assertions. Each effect
 * test changes one piece of state, steps a frame and reads the component, because the effects are
 * updated during the step. The lever test pushes the lever directly and needs no further frames.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Hud;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class ScreenEffectsTests
{
    /// <summary>
    /// The lens camera sits on the same object as CameraShake. It is added only when missing, so
    /// later calls return the same camera and the components attached to it.
    /// </summary>
    private static Camera Lens(TrackFixture f)
    {
        var shake = f.UI.myCarCamera!.GetComponentInChildren<CameraShake>()!;
        return shake.GameObject.GetComponent<Camera>() ?? shake.GameObject.AddComponent<Camera>();
    }

    /// <summary>
    /// A rig is created only if the fixture has none. Lens must run before the step, so that the
    /// camera exists when the effects are first updated.
    /// </summary>
    private static TrackFixture Level()
    {
        var f = new TrackFixture(GameMode.Drift);
        if (f.UI.myCarCamera is null)
        {
            var rig = CarCameraRig.Create(f.Host, f.Player);
            f.UI.myCarCamera = rig;
        }
        Lens(f);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// "play" matches no case in the switch and leaves the game running. "screenshot" pauses as
    /// well, which shows that an active screenshot wins over the pause blur.
    /// </summary>
    [Theory]
    [InlineData("play", false)]
    [InlineData("pause", true)]
    [InlineData("screenshot", false)]
    [InlineData("finish", true)]
    [InlineData("connection lost", true)]
    public void The_world_is_blurred_behind_the_pause_and_results_and_a_lost_connection(string state, bool blurred)
    {
        using var f = Level();
        var ui = f.UI;
        switch (state)
        {
            case "pause": ui.PauseGame(); break;
            case "screenshot": ui.PauseGame(); ui.screenshotActive = true; break;
            case "finish": ui.GameFinished(); break;
            case "connection lost": ui.connectionLost = true; break;
        }
        f.Host.Step();
        var blur = Lens(f).GetComponent<BlurEffect>();
        Assert.NotNull(blur);
        Assert.Equal(blurred, blur.Enabled);
        // The rig must refer to the very component on the lens, not to a second one.
        Assert.Same(blur, ui.myCarCamera!.blurEffect);
        if (state == "pause")
        {
            // Resuming has to clear the blur again within one frame.
            ui.ResumeGame();
            f.Host.Step();
            Assert.False(blur.Enabled);
        }
    }

    [Theory]
    [InlineData(CameraMode.TPS, 0.3f)]
    [InlineData(CameraMode.FPS, 0.3f)]
    [InlineData(CameraMode.WHEEL, 0.3f)]
    [InlineData(CameraMode.TOP, 0.3f)]
    [InlineData(CameraMode.FIXED, 0.1f)]
    [InlineData(CameraMode.CINEMATIC, 0.2f)]
    public void The_sun_glare_follows_the_camera_mode(CameraMode mode, float brightness)
    {
        using var f = Level();
        // The mode is set before the step, and the glare is read from the lens afterwards.
        f.UI.myCarCamera!.cameraMode = mode;
        f.Host.Step();
        Assert.Equal(brightness, Lens(f).GetComponent<LensFlare>()!.brightness);
    }

    [Fact]
    public void The_sky_backdrop_keeps_its_height_and_follows_the_camera_across_the_ground()
    {
        using var f = Level();
        var sky = new GameObject(GameUI.SkyObjectName);
        sky.Transform.Position = new Vector3(0f, 40f, 0f);
        f.UI.SkyBackground = sky.Transform;
        // The camera is held where the test puts it.
        f.UI.myCarCamera!.playerCar = null;
        f.UI.myCarCamera.Transform.Position = new Vector3(120f, 3f, -75f);
        f.Host.Step();
        var camera = f.UI.myCarCamera.Transform.Position;
        // Only X and Z are taken from the camera; Y stays at 40 although the camera is at a height
        // of about 3. The camera is read after the step, so any movement in that frame is
        // included.
        Assert.Equal(new Vector3(camera.X, 40f, camera.Z), sky.Transform.Position);
    }

    [Fact]
    public void The_gear_lever_shifts_once_per_push_and_must_come_home_first()
    {
        using var f = Level();
        var lever = f.UI.gearLever;
        Assert.NotNull(lever);
        // Shown with the on-screen buttons only.
        var touch = f.UI.controllerButtons!.GetComponent<TouchControls>()!;
        Assert.Equal(touch.ButtonsShown, lever.GameObject.ActiveSelf);
        var car = f.Player;
        int shifts = 0;
        // Up past half way, held: one shift; home, up again: a second one; down: back one.
        float[] travel = [0.3f, 0.6f, 0.9f, 0.8f, 0.05f, 0.7f, 0.7f, 0f, -0.6f, -0.9f];
        var shiftsAfter = new List<bool>();
        foreach (float t in travel)
        {
            // The flag is read before the push so that only its change from false to true counts
            // as a shift.
            bool was = lever.ChangedGear;
            lever.Push(t, car);
            shiftsAfter.Add(!was && lever.ChangedGear);
            if (!was && lever.ChangedGear) shifts++;
        }
        Assert.Equal([false, true, false, false, false, true, false, false, true, false], shiftsAfter);
        Assert.Equal(3, shifts);
    }
}
