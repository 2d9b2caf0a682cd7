/*
 * Checks the generated car models against the shipped car data: named parts and materials, wheel
 * and attachment positions, driver fit, and differences between bodies. CarModelFactory.Model
 * gives the shared model tree, while Create and CreateTemplates give game objects and need a
 * current host. The later classes cover copying templates, and joining a model to a physics car
 * together with the parts catalogue. Lengths are in metres, with +x to the right, +y up and +z
 * forward.
 */
using Kaldrix.CarPhysics;
using System.Numerics;
using Kaldrix.Content.Cars;
using Kaldrix.Content.Data;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Tests.Cars;

public class CarModelTests
{
    /// <summary>
    /// Yields one theory case per catalogue index, from 0 to CarCount - 1, each wrapped in the
    /// object array that xUnit expects.
    /// </summary>
    public static IEnumerable<object[]> AllCars() => Enumerable.Range(0, CarCatalogue.CarCount).Select(i => new object[] { i });

    private static GameObject Create(int index)
    {
        var host = HeadlessHost.Create();
        // CarModelFactory.Create takes no host argument, so the new host has to be made current
        // before it is called.
        host.MakeCurrent();
        return CarModelFactory.Create(index);
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_car_has_the_parts_the_customisation_code_addresses(int index)
    {
        var car = Create(index);
        var model = car.GetComponent<CarModel>()!;
        var info = Shipped.Cars[index];
        Assert.Equal(info.TemplateName, car.Name);
        Assert.Contains("Glass", model.GlassMat.Name);
        Assert.Equal(ShaderKind.CarPaint, model.BodyMat.Shader);
        Assert.Equal(info.ShowroomColour, Color32.FromColor(model.BodyMat.Colour));
        // Parts are looked up by exact name at any depth, so renaming one of these nodes in the
        // model breaks the lookup.
        foreach (var name in new[] { "HeadLightL", "HeadLightR", "TailLightL", "TailLightR", "LeftHandObj", "RightHandObj", "PlateText" })
            Assert.NotNull(car.Transform.FindDeep(name));
        // The police lights and the box belong to every model but start switched off.
        Assert.False(model.PoliceLights.ActiveSelf);
        Assert.False(model.Box.ActiveSelf);
        Assert.Equal(4, model.Wheels.Count);
    }

    [Fact]
    public void The_rear_plate_face_maps_the_whole_picture_left_to_right_top_to_bottom()
    {
        var plate = Create(0).Transform.FindDeep("Plate")!;
        var mesh = plate.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // The face seen from behind the car points along -z.
        var face = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i].Z < -0.99f).ToArray();
        Assert.NotEmpty(face);
        // The smallest x + y picks the bottom-left corner and the largest the top-right, whatever
        // order the vertices were generated in.
        var left = face.MinBy(i => mesh.Vertices[i].X + mesh.Vertices[i].Y);
        var right = face.MaxBy(i => mesh.Vertices[i].X + mesh.Vertices[i].Y);
        Assert.All(face, i => Assert.InRange(mesh.Uv[i].X, -0.01f, 1.01f));
        Assert.All(face, i => Assert.InRange(mesh.Uv[i].Y, -0.01f, 1.01f));
        // Bottom-left corner: small u, large v (v runs down from the top edge); top-right the other way.
        Assert.True(mesh.Uv[left].X < 0.1f && mesh.Uv[left].Y > 0.8f, $"{mesh.Uv[left]}");
        Assert.True(mesh.Uv[right].X > 0.9f && mesh.Uv[right].Y < 0.2f, $"{mesh.Uv[right]}");
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Wheels_sit_at_the_axles_with_right_wheels_mirrored(int index)
    {
        var car = Create(index);
        var model = car.GetComponent<CarModel>()!;
        var d = Shipped.Cars[index].Dimensions;
        // Wheels are ordered front left, front right, rear left, rear right, so even indices lie
        // at negative x. A track of 1.6 puts them at -0.8 and +0.8.
        var expectedZ = new[] { d.FrontAxleZ, d.FrontAxleZ, d.RearAxleZ, d.RearAxleZ };
        for (int i = 0; i < 4; i++)
        {
            var w = model.Wheels[i].Transform;
            Assert.Equal(expectedZ[i], w.LocalPosition.Z, 3);
            Assert.Equal(d.WheelRadius, w.LocalPosition.Y, 3);
            Assert.Equal(i % 2 == 0 ? -d.Track / 2 : d.Track / 2, w.LocalPosition.X, 3);
            var rim = w.GetChild(0);
            // Right-hand rims are the same model flipped by a negative x scale, which is why the
            // size check below reads the y scale.
            Assert.Equal(i % 2 == 1, rim.LocalScale.X < 0);
            // The model's outer radius at this scale is the car's wheel radius.
            Assert.InRange(WheelGenerator.Radius * MathF.Abs(rim.LocalScale.Y) / d.WheelRadius, 0.98f, 1.02f);
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Attach_points_sit_on_the_body_where_their_parts_go(int index)
    {
        var car = Create(index);
        var model = car.GetComponent<CarModel>()!;
        var shape = new BodyShape(Shipped.Cars[index]);
        var roof = model.RoofPoint.Transform.LocalPosition;
        var spoiler = model.SpoilerPoint.Transform.LocalPosition;
        var hood = model.HoodPoint.Transform.LocalPosition;
        Assert.Equal(shape.H, roof.Y, 3);
        Assert.InRange(roof.Z, shape.RoofRear, shape.RoofFront);
        // The distance from tail to rear window base decides where the spoiler goes: above 0.45 m
        // it stands on the boot lid, at the height the body has 0.3 m in from the tail.
        if (shape.RearBase - shape.Rear > 0.45f)
        {
            Assert.InRange(spoiler.Z, shape.Rear, shape.RearBase);
            Assert.Equal(shape.TopAt(shape.Rear + 0.3f), spoiler.Y, 3);
        }
        else
        {
            // Hatchbacks, wagons and SUVs carry it on the roof's trailing edge.
            Assert.Equal(shape.H, spoiler.Y, 3);
            Assert.InRange(spoiler.Z, shape.RoofRear, shape.RoofFront);
        }
        Assert.InRange(hood.Z, shape.WindscreenBase, shape.Front);
        Assert.InRange(hood.Y, shape.Sill + 0.2f, shape.Belt + 0.2f);
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void The_driver_grips_the_steering_wheel_and_fits_under_the_roof(int index)
    {
        var info = Shipped.Cars[index];
        var shape = new BodyShape(info);
        var gen = new CarBodyGenerator(shape);
        var (_, centre, tilt) = gen.Interior();
        var driver = CarModelFactory.Model(index).Find("Driver")!;
        foreach (var hand in new[] { "LeftHandObj", "RightHandObj" })
        {
            var grip = driver.Find(hand)!.Position;
            // Undoing the wheel's tilt brings the grip into the steering wheel's own frame, where
            // the x and y distance from the centre is the radius at which the hand holds the rim.
            var local = Vector3.Transform(grip - centre, Quaternion.Inverse(tilt));
            Assert.InRange(new Vector2(local.X, local.Y).Length(), 0.16f, 0.19f);
        }
        // Merges the bounds of all the driver's meshes into one box by taking the smallest minimum
        // and the largest maximum.
        var (min, max) = driver.Meshes.Select(m => m.Mesh.Bounds()).Aggregate((a, b) => (Vector3.Min(a.Item1, b.Item1), Vector3.Max(a.Item2, b.Item2)));
        Assert.True(max.Y < shape.H - 0.02f, $"the helmet reaches {max.Y:0.00} m, the roof is at {shape.H:0.00} m");
        Assert.True(max.X < shape.CabinHalfBase && min.X > -shape.CabinHalfBase);
    }

    [Fact]
    public void Every_car_has_its_own_body_and_families_differ_in_proportions()
    {
        var hashes = Enumerable.Range(0, CarCatalogue.CarCount).Select(i => CarModelFactory.Model(i).Find("Body")!.Meshes[0].Mesh.ContentHash()).ToArray();
        // Equal counts before and after Distinct mean that no two cars share a body mesh.
        Assert.Equal(hashes.Length, hashes.Distinct().Count());
        var cars = Shipped.Cars.Cars;
        float Ratio(CarInfo c) => c.Dimensions.Height / c.Dimensions.Length;
        float Mean(CarFamily f) => cars.Where(c => c.Family == f).Average(Ratio);
        // Height over length is averaged per family, so a single unusual car does not fail the
        // ordering.
        Assert.True(Mean(CarFamily.Supercar) < Mean(CarFamily.Coupe));
        Assert.True(Mean(CarFamily.Coupe) < Mean(CarFamily.Hatchback));
        float Height(CarFamily f) => cars.Where(c => c.Family == f).Average(c => c.Dimensions.Height);
        Assert.True(Height(CarFamily.Hatchback) + 0.15f < Height(CarFamily.Suv));
        Assert.True(Height(CarFamily.Suv) < Height(CarFamily.Pickup));
    }

    [Fact]
    public void Network_template_names_build_the_same_model_as_the_garage_index()
    {
        // Names count from 1 and indices from 0, so "Car1" is index 0 and "Car35" is index 34.
        // Assert.Same also requires one shared instance, not an equal rebuild, and a name past the
        // end gives null.
        Assert.Same(CarModelFactory.Model(0), CarModelFactory.Model("Car1"));
        Assert.Same(CarModelFactory.Model(34), CarModelFactory.Model("Car35"));
        Assert.Null(CarModelFactory.Model("Car36"));
    }
}

/// <summary>
/// Checks that each template starts inactive and that a copy's references lead to its own parts,
/// while the car info stays shared.
/// </summary>
public class CarTemplateTests
{
    [Fact]
    public void Templates_are_inactive_and_copies_keep_their_wiring()
    {
        var host = HeadlessHost.Create();
        host.MakeCurrent();
        var templates = CarModelFactory.CreateTemplates();
        Assert.Equal(35, templates.Length);
        Assert.All(templates, t => Assert.False(t.ActiveSelf));
        Assert.Equal("Car12", templates[11].Name);
        var copy = GameObject.Instantiate(templates[11]);
        var model = copy.GetComponent<CarModel>()!;
        Assert.Same(Shipped.Cars[11], model.Info);
        // The copied component must point at the spoiler mount inside the copy; a reference still
        // leading to the template would fail here.
        Assert.True(model.SpoilerPoint.Transform.IsChildOf(copy.Transform));
        Assert.NotNull(model.Body.GetComponent<MeshRenderer>());
    }
}

public class DrivableCarTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(34)]
    public void A_drivable_car_carries_its_model_with_the_rims_on_the_physics_wheels(int index)
    {
        var host = HeadlessHost.Create();
        host.MakeCurrent();
        var controller = DrivableCars.Create(index, new System.Numerics.Vector3(0, 0.5f, 0), System.Numerics.Quaternion.Identity);
        // The visible body hangs under the physics car as a child named "Model", and its CarModel
        // still knows the four wheel pivots.
        var model = controller.GameObject.Transform.Find("Model")!.GameObject.GetComponent<CarModel>()!;
        for (int i = 0; i < 4; i++)
        {
            var wheelModel = controller.allWheels[i].wheelModel!;
            // The physics wheel holds exactly one child, the rim.
            Assert.Equal(1, wheelModel.ChildCount);
            // The model's wheel pivot and the physics wheel sit at the same place along the car.
            var pivot = model.Wheels[i].Transform.Position;
            // Only x and z are compared, to two decimals; height is left out.
            Assert.Equal(pivot.X, wheelModel.Position.X, 2);
            Assert.Equal(pivot.Z, wheelModel.Position.Z, 2);
        }
        var spec = DrivableCars.Spec(Shipped.Cars[index]);
        int p = Shipped.Cars[index].CarPower;
        // Torque and top speed grow linearly with the car's power: a power of 10 gives 1300 and
        // 250. Validate returns null when it has no complaint.
        Assert.Equal(1200 + 10 * p, spec.EngineTorque);
        Assert.Equal(200 + 5 * p, spec.MaxSpeed);
        Assert.Null(spec.Validate());
    }

    [Fact]
    public void The_parts_catalogue_gets_every_wheel_and_attachment_with_empty_first_entries()
    {
        var host = HeadlessHost.Create();
        host.MakeCurrent();
        var catalogue = new Kaldrix.CarPhysics.PartsCatalogue();
        var holder = new GameObject("Parts");
        DrivableCars.FillPartsCatalogue(catalogue, holder.Transform);
        Assert.Equal(40, catalogue.wheels.Count);
        // Wheels have no empty entry, so index 0 is a real wheel too. They are stored inactive.
        Assert.All(catalogue.wheels, w => Assert.False(w.wheel!.ActiveSelf));
        // A null at index 0 keeps a slot for "nothing fitted", so real attachments start at index
        // 1.
        Assert.Null(catalogue.spoillers[0]);
        Assert.Null(catalogue.roofs[0]);
        Assert.Null(catalogue.hoods[0]);
        Assert.True(catalogue.roofs.Count >= 12 && catalogue.hoods.Count >= 12 && catalogue.spoillers.Count >= 10);
        // The wheel's renderer carries the rim ("Mat") and tyre ("Wheel") materials the wheel change looks for.
        var names = catalogue.wheels[21].wheel!.GetComponent<MeshRenderer>()!.Materials.Select(m => m!.Name).ToArray();
        // The order counts as well as the names: the rim material comes first, the tyre second.
        Assert.Equal(new[] { "RimMat", "Wheel" }, names);
    }
}
