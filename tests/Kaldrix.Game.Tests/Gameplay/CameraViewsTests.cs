/*
 * Places a chase camera on the fixture's player car and checks where single views put it. Each
 * test sets a mode, steps two frames so the camera can move, then measures its position in the
 * car's own space.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public sealed class CameraViewsTests : IDisposable
{
    private readonly TrackFixture _f = new();
    private readonly CarCamera _camera;

    public CameraViewsTests()
    {
        _camera = new GameObject("Chase Camera").AddComponent<CarCamera>();
        _camera.playerCar = _f.Player;
        _f.Host.StepFrames(2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Car space makes the limits independent of where the car stands and which way it faces.
    /// </summary>
    private Vector3 CameraInCar() => _f.Player.Transform.InverseTransformPoint(_camera.Transform.Position);

    [Fact]
    public void The_wheel_camera_stands_clear_of_the_widest_part_of_the_body()
    {
        _camera.cameraMode = CameraMode.WHEEL;
        _f.Host.StepFrames(2);
        var (min, _) = _camera.BodyBox(_f.Player);
        Assert.True(CameraInCar().X < min.X - 0.2f, $"camera x {CameraInCar().X}, body from {min.X}");
    }

    [Fact]
    public void The_in_car_view_sits_under_a_roof_lining_that_no_other_view_shows()
    {
        var lining = () => _f.Player.Transform.Find("Headliner")?.GameObject;
        _camera.cameraMode = CameraMode.FPS;
        _f.Host.StepFrames(2);
        var roof = lining();
        Assert.NotNull(roof);
        Assert.True(roof.ActiveSelf);
        float eye = CameraInCar().Y;
        // This height is in the roof mesh's space and the eye's is in the car's, so comparing them
        // relies on the Headliner having no offset or scale.
        float ceiling = roof.GetComponent<MeshFilter>()!.Mesh!.Bounds.Center.Y;
        Assert.InRange(ceiling - eye, 0.1f, 0.6f);

        _camera.ChangeCamera();
        _f.Host.StepFrames(2);
        Assert.False(roof.ActiveSelf);
    }
}
