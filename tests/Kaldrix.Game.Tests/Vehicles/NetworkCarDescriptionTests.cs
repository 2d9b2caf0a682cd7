/*
 * Checks that the look of a customised car survives the trip from its owner to another member of
 * an online room. NetworkCarDescription.From turns the owner's record into a property table,
 * ThroughARoom carries that table over a real local server, and RemoteCar builds a second car in
 * the same host that reads the received table. The tests then compare the two records and the
 * remote materials and wheels. The last test skips the server and hands over a malformed table
 * directly.
 */
using System.Diagnostics;
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Network;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Game.Tests.Vehicles;

public class NetworkCarDescriptionTests
{
    /// <summary>Sends a property table from one member to another through a real room server and returns what arrived.</summary>
    private static Dictionary<string, RoomValue> ThroughARoom(IEnumerable<KeyValuePair<string, RoomValue>> description)
    {
        using var server = RoomServer.Start(new RoomServerOptions { Port = 0, ConnectionKey = "k" });
        using var owner = new RoomClient();
        using var other = new RoomClient();
        // Both clients are polled on the calling thread between checks, so one member's request
        // and the other's news of it advance together. Eight seconds without success fail the test
        // rather than hang it.
        void Until(Func<bool> condition)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed.TotalSeconds < 8, "timed out");
                owner.Poll();
                other.Poll();
                Thread.Sleep(1);
            }
        }
        owner.Connect("127.0.0.1", server.Port, "k", "v1.0", "eu");
        other.Connect("127.0.0.1", server.Port, "k", "v1.0", "eu");
        Until(() => owner.IsConnected && other.IsConnected);
        owner.CreateRoom("cars", 2, new Dictionary<string, RoomValue>(), []);
        // Joining by name has to wait until the owner is in the room, since requests from two
        // connections have no order between them.
        Until(() => owner.Room is not null);
        other.JoinRoom("cars");
        Until(() => other.Room is not null);
        owner.SetPlayerProperties(owner.LocalPlayer!.ActorNumber, description);
        // Arrival is judged by count: the table must carry one entry for each of
        // NetworkCarDescription.Keys. If From left a key out, this wait would end in the timeout.
        Until(() => other.Room!.Player(owner.LocalPlayer!.ActorNumber)!.CustomProperties.Count == NetworkCarDescription.Keys.Count);
        // The copy gives the caller a table of its own, because both clients and the server are
        // disposed on return.
        return new Dictionary<string, RoomValue>(other.Room!.Player(owner.LocalPlayer!.ActorNumber)!.CustomProperties);
    }

    /// <summary>Another member's copy of the fixture's car model, driven from the network.</summary>
    private static VehicleProperties RemoteCar(ShopFixture f, IReadOnlyDictionary<string, RoomValue> owner, bool haveRimColor)
    {
        var controller = CarFactory.Create(CarSpec.MidClass, new Vector3(10f, 0f, 0f), Quaternion.Identity, f.Host);
        controller.NetworkController = true;
        var engine = new GameObject("EngineSound", f.Host);
        engine.Transform.SetParent(controller.Transform, false);
        var vp = controller.GameObject.AddComponent<VehicleProperties>();
        vp.engineSound = engine.Transform;
        vp.vehicleId = ShopFixture.Id;
        vp.carController = controller;
        vp.bodyMat = new Material(ShaderNames.CarPaint, "Remote body");
        vp.rimMat = new Material(ShaderNames.CarPaint, "Remote rim");
        vp.glassMat = new Material(ShaderNames.Glass, "Remote glass");
        vp.haveBodyColor = vp.haveRim = true;
        vp.haveRimColor = haveRimColor;
        // Wheel 4 differs from the owner's wheel 12, so a test can tell whether the owner's choice
        // was taken over.
        vp.currentWheel = 4;
        vp.networkOwnerProperties = owner;
        f.Host.Step();
        return vp;
    }

    [Fact]
    public void Another_member_draws_the_owners_paint_glass_plate_and_suspension_but_not_its_headlights()
    {
        using var f = new ShopFixture();
        var car = f.Car;
        // 0.123456 falls between two byte levels (0.123456 × 255 is about 31.5), so a channel
        // squeezed into a byte on the way would fail the exact comparison below.
        car.SetBodyColor(new Color(0.123456f, 0.5f, 0.9f, 0.4f), 0.7f, 3);
        car.SetRimColor(new Color(0.8f, 0.1f, 0.1f), 0.9f, 2);
        car.CahngeWheelTex(12, 3);
        car.SetGlassColor(new Color(0.1f, 0.2f, 0.3f), 0.6f, 0.4f);
        car.SetPlateText("SLIDE 99");
        car.SetSupCamber(0, 3.5f, 4f, 1.5f);
        car.SetLightColor(new Color(1f, 0f, 0f), 4f, 2, true);

        var arrived = ThroughARoom(NetworkCarDescription.From(car));
        var remote = RemoteCar(f, arrived, haveRimColor: true);

        // Full float precision, and alpha 1 whatever the owner's body alpha.
        Assert.Equal(new Color(car.currentBodyColor.R, car.currentBodyColor.G, car.currentBodyColor.B, 1f), remote.currentBodyColor);
        Assert.Equal(remote.currentBodyColor, remote.bodyMat!.GetColor(MaterialProperty.DiffuseColor));
        Assert.Equal((car.currentBodyRef, car.currentBodyPaint), (remote.currentBodyRef, remote.currentBodyPaint));
        Assert.Equal((car.currentRimColor with { A = 1f }, car.currentRimPaint, car.currentWheel, car.currentWheelTex),
            (remote.currentRimColor, remote.currentRimPaint, remote.currentWheel, remote.currentWheelTex));
        Assert.Equal(car.currentGlassColor, remote.currentGlassColor);
        Assert.Equal(car.currentGlassColor, remote.glassMat!.GetColor(MaterialProperty.DiffuseColor));
        Assert.Equal("SLIDE 99", remote.plateText);
        Assert.Equal((car.currentSupFront, car.currentCamberFront, car.currentDisFront),
            (remote.currentSupFront, remote.currentCamberFront, remote.currentDisFront));
        Assert.Equal(car.currentSupFront / VehicleProperties.SuspensionScale, remote.carController!.FrontLeftWheel!.suspensionDistance, 4);
        Assert.NotEqual(car.currentLightColor, remote.currentLightColor);
        Assert.False(remote.currentLightFlasher);
    }

    /// <summary>
    /// With haveRimColor false the owner's wheel 12 is not taken and the local 4 stays, yet the
    /// wheel texture 3 still comes across.
    /// </summary>
    [Fact]
    public void A_model_without_rim_colours_keeps_its_own_wheel()
    {
        using var f = new ShopFixture();
        f.Car.CahngeWheelTex(12, 3);
        var remote = RemoteCar(f, ThroughARoom(NetworkCarDescription.From(f.Car)), haveRimColor: false);
        Assert.Equal(4, remote.currentWheel);
        Assert.Equal(3, remote.currentWheelTex);
    }

    [Fact]
    public void Missing_keys_or_values_of_another_type_read_as_a_car_never_customised()
    {
        using var f = new ShopFixture();
        // Three keys hold the wrong type and the rest are absent; both cases must end in defaults
        // without an exception.
        var foreign = new Dictionary<string, RoomValue>
        {
            [NetworkCarDescription.BodyR] = "red",
            [NetworkCarDescription.Plate] = 7,
            [NetworkCarDescription.SupFront] = 9,
        };
        var remote = RemoteCar(f, foreign, haveRimColor: true);
        Assert.Equal(Color.White, remote.currentBodyColor);
        Assert.Equal(VehicleProperties.DefaultPlate, remote.plateText);
        // The integer 9 is not converted to a float: the setting falls back to 2.
        Assert.Equal(2f, remote.currentSupFront);
        Assert.Equal(new Color(0f, 0f, 0f, 0.2f), remote.currentGlassColor);
    }
}
