/*
 * Applies the customisation calls to a freshly built mid-class car and checks the resulting
 * objects, materials and wheel values. Nothing is stepped: each test makes its catalogue objects
 * on the same headless host, calls a CarCustomization, wheel or SpoilerHandle method, and reads
 * the scene straight afterwards.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

public sealed class CustomizationTests : IDisposable
{
    private readonly GameHost _host = HeadlessHost.Create();
    private readonly CarController _car;

    public CustomizationTests() => _car = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, _host);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_empty_catalogue_entry_leaves_the_attach_point_bare()
    {
        var point = new GameObject("SpoilerPoint", _host).Transform;
        // A real part goes on first, so the later call with null has something to remove; an
        // attach point that was bare from the start would prove nothing.
        CarCustomization.ChangeSpoiller(_car, new GameObject("Wing", _host), point, 0.8f);
        Assert.Equal(1, point.ChildCount);
        Assert.Equal(new Vector3(0.8f), point.GetChild(0).LocalScale);
        CarCustomization.ChangeSpoiller(_car, null, point, 0.8f);
        Assert.Equal(0, point.ChildCount);
    }

    [Fact]
    public void Changed_wheels_on_the_right_are_mirror_images()
    {
        var rim = new GameObject("Rim", _host);
        // The rim needs a child of its own, since the count below expects that child to end up
        // directly under the wheel model beside the copy.
        new GameObject("Spokes", _host).Transform.SetParent(rim.Transform, false);
        CarCustomization.ChangeWheels(_car, rim, 1.5f);
        foreach (var w in _car.allWheels)
        {
            var copy = w.wheelModel!.GetChild(0);
            // Wheels with a positive starting X are mirrored by a negative X scale, so the 1.5
            // asked for becomes -1.5 there and stays 1.5 on the other side.
            Assert.Equal(w.InitialLocalX > 0f ? -1.5f : 1.5f, copy.LocalScale.X);
            Assert.Equal(2, w.wheelModel.ChildCount); // the copy and its first child, re-attached
        }
    }

    [Fact]
    public void Changed_wheels_take_the_rim_material_and_the_tyre_texture_by_material_name()
    {
        var rim = new GameObject("Rim", _host);
        var mesh = new GameObject("Mesh", _host);
        mesh.Transform.SetParent(rim.Transform, false);
        mesh.AddComponent<MeshFilter>();
        // Three slots with different names cover the three outcomes: RimMat is replaced by the
        // given material, WheelRubber receives the tread as its main texture, and Bolts keeps its
        // place and name.
        mesh.AddComponent<MeshRenderer>().Materials = new Material?[] { new(ShaderNames.CarPaint, "RimMat"), new(ShaderNames.WorldLit, "WheelRubber"), new(ShaderNames.WorldLit, "Bolts") };
        var chrome = new Material(ShaderNames.CarPaint, "Chrome");
        var tread = new Texture2D(4, 4);
        CarCustomization.ChangeWheels(_car, rim, chrome, tread, 1f);
        var renderer = _car.FrontLeftWheel!.wheelModel!.GameObject.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(chrome, renderer.Materials[0]);
        Assert.Same(tread, renderer.Materials[1]!.MainTexture);
        Assert.Equal("Bolts", renderer.Materials[2]!.Name);
    }

    [Fact]
    public void Axle_setters_touch_only_their_axle()
    {
        // Each setter is checked on a wheel of its own axle and on one of the other axle, which
        // must keep its starting value.
        CarCustomization.SetFrontCambers(_car, 3f);
        CarCustomization.SetRearDistance(_car, 5f);
        CarCustomization.SetRearSuspensionsDistances(_car, 0.4f);
        Assert.Equal(3f, _car.FrontLeftWheel!.camber);
        Assert.Equal(0f, _car.RearLeftWheel!.camber);
        Assert.Equal(5f, _car.RearRightWheel!.distance);
        Assert.Equal(0f, _car.FrontRightWheel!.distance);
        Assert.Equal(0.4f, _car.RearLeftWheel.suspensionDistance);
        Assert.Equal(CarSpec.MidClass.SuspensionDistance, _car.FrontLeftWheel.suspensionDistance);
    }

    [Fact]
    public void Wheel_placement_widens_the_track_on_both_sides_and_mirrors_camber()
    {
        var left = _car.FrontLeftWheel!;
        var right = _car.FrontRightWheel!;
        float leftX = left.InitialLocalX, rightX = right.InitialLocalX;
        left.distance = right.distance = 2.5f;
        left.camber = right.camber = 4f;
        left.ApplyPlacement();
        right.ApplyPlacement();
        // The same distance of 2.5 moves each wheel 0.1 outward, towards negative X on the left
        // and positive X on the right.
        Assert.Equal(leftX - 0.1f, left.Transform.LocalPosition.X, 4);
        Assert.Equal(rightX + 0.1f, right.Transform.LocalPosition.X, 4);
        // DeltaAngle brings the angle into the range around zero, so a camber read back as 356
        // degrees still compares as -4.
        Assert.Equal(-4f, Mathf.DeltaAngle(0f, left.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(4f, Mathf.DeltaAngle(0f, right.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Headlight_colour_goes_to_low_beams_and_the_mode_to_every_light()
    {
        var low = Light(CarLightType.HeadlightLowBeam);
        var brake = Light(CarLightType.Brakelight);
        // The brake light is the control case: it must keep its white colour, yet still receive
        // mode 2 like the low beam.
        CarCustomization.SetHeadlightsColor(_car, Color.Red, 3f, 2);
        Assert.Equal(3f, _car.headLightTimerSpeed);
        Assert.Equal(Color.Red, low.color);
        Assert.Equal(Color.White, brake.color);
        Assert.Equal(2, brake.mode);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void Spoiler_handle_shows_the_chosen_entry_or_nothing(int current, int children)
    {
        var handle = new GameObject("Handle", _host).AddComponent<SpoilerHandle>();
        handle.Spoilers.Add(new GameObject("A", _host));
        handle.Spoilers.Add(new GameObject("B", _host));
        // Entry 1 is shown first so that the second call must clear it. Choices count from 1: with
        // two spoilers, 0 means none, 2 is the last entry, and 3 is past the end and leaves the
        // handle empty.
        handle.ACtiveSpoliler(1);
        handle.ACtiveSpoliler(current);
        Assert.Equal(children, handle.Transform.ChildCount);
    }

    [Fact]
    public void Smoke_preview_holds_full_throttle()
    {
        CarCustomization.SetSmokeParticle(_car, true);
        Assert.True(_car.permanentGas);
    }

    /// <summary>
    /// The object is parented to the car before the CarLight is added, so the component is under
    /// the car from the moment it exists.
    /// </summary>
    private CarLight Light(CarLightType type)
    {
        var go = new GameObject(type.ToString(), _host);
        go.Transform.SetParent(_car.Transform, false);
        var light = go.AddComponent<CarLight>();
        light.lightType = type;
        return light;
    }
}
