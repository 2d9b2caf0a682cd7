/*
 * Runs two room clients against a real server in the same process, with one GameHost stepping
 * both. The constructor connects them and puts them in one room; Cars then creates a network
 * object and binds a car to it on each side. Waiting goes through Until, which steps the host, so
 * game time moves on during every wait. The synchroniser depends on the game mode held in the
 * process-wide Preferences, which is why the mode is set before any car exists.
 */
using System.Diagnostics;
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.Gameplay.Network;
using Kaldrix.Game.Platform;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Game.Tests.Gameplay;

/// <summary>One car on its owner's device and its copy on another member's, through a real room server.</summary>
public sealed class CarNetworkSyncTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which the constructor reads back from the server.
    /// The key here and the one in the client settings must match.
    /// </summary>
    private readonly RoomServer _server = RoomServer.Start(new RoomServerOptions { Port = 0, ConnectionKey = "k" });
    private readonly GameHost _host = HeadlessHost.Create();
    private readonly NetworkRoomService _owner, _other;

    public CarNetworkSyncTests()
    {
        Preferences.Use(PreferenceStores.InMemory());
        Preferences.Game.SetString(PrefKeys.GameMode, "Networking");
        _host.MakeCurrent();
        var settings = new RoomServiceSettings("127.0.0.1", _server.Port, "k");
        _owner = new NetworkRoomService(settings, _host);
        _other = new NetworkRoomService(settings, _host);
        _owner.ConnectUsingSettings("v1.0");
        _other.ConnectUsingSettings("v1.0");
        Until(() => _owner.IsConnected && _other.IsConnected);
        _owner.CreateRoom("race", 2, new Dictionary<string, RoomValue>(), []);
        // The room has to exist before the other client can join it by name, so each step is
        // waited for in turn.
        Until(() => _owner.InRoom);
        _other.JoinRoom("race");
        Until(() => _other.InRoom);
    }

    public void Dispose()
    {
        _owner.Dispose();
        _other.Dispose();
        _host.Dispose();
        _server.Dispose();
        // Replaces the store so that the game mode set here does not leak into tests that run
        // later.
        Preferences.Use(PreferenceStores.InMemory());
    }

    private void Until(Func<bool> condition)
    {
        // The limit of 8 seconds is wall-clock time, not game time. The condition is tested before
        // the first step, so one that already holds costs no frame, and the short sleep leaves the
        // server time to answer.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 8, "timed out");
            _host.Step();
            Thread.Sleep(1);
        }
    }

    private (CarController Mine, CarNetworkSync MineSync, CarController Copy, CarNetworkSync CopySync) Cars(Vector3 copyAt)
    {
        NetworkObjectInfo? created = null;
        // Subscribed before Instantiate so that the creation event cannot be missed.
        _other.ObjectCreated += o => created = o;
        _owner.Instantiate("Car1", Vector3.Zero, Quaternion.Identity);
        // Both sides must know the object: the other client to bind its copy, and the owner
        // because Single below needs exactly one object in the room.
        Until(() => created is not null && _owner.Room!.Objects.Count == 1);
        var mine = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, _host);
        var copy = CarFactory.Create(CarSpec.MidClass, copyAt, Quaternion.Identity, _host);
        // Kinematic bodies ignore gravity and tyre forces, so position changes come from the test
        // or the synchroniser.
        foreach (var car in new[] { mine, copy }) car.GetComponent<Rigidbody>()!.IsKinematic = true;
        var mineSync = mine.GameObject.AddComponent<CarNetworkSync>();
        mineSync.Bind(_owner, _owner.Room!.Objects.Values.Single());
        var copySync = copy.GameObject.AddComponent<CarNetworkSync>();
        copySync.Bind(_other, created!);
        // The synchronisers get one step after binding to set the control flags that the first
        // test checks straight away.
        _host.Step();
        return (mine, mineSync, copy, copySync);
    }

    [Fact]
    public void The_copy_is_driven_from_the_network_with_the_owners_inputs_and_race_state()
    {
        var (mine, mineSync, copy, copySync) = Cars(Vector3.Zero);
        Assert.True(mineSync.CarisMine);
        Assert.False(copySync.CarisMine);
        Assert.Equal((false, true), (mine.NetworkController, mine.canControl));
        Assert.Equal((true, false), (copy.NetworkController, copy.canControl));

        mine.gasInput = 0.7f;
        mine.indicatorsOn = IndicatorsOn.Left;
        mine.playerName = "Rin";
        mine.posDist = 321.5f;
        mine.playerGameFinished = true;
        // The values above are all set between two host steps, so the name's arrival serves as the
        // signal that the rest can be compared.
        Until(() => copy.playerName == "Rin");
        Assert.Equal((0.7f, IndicatorsOn.Left, 321.5f, true), (copy.gasInput, copy.indicatorsOn, copy.posDist, copy.playerGameFinished));
        Assert.Equal((321.5f, true), (copySync.posDist, copySync.playerFinished));
    }

    [Fact]
    public void A_copy_far_from_the_received_pose_jumps_to_it()
    {
        var (mine, _, copy, _) = Cars(new Vector3(40f, 0f, 0f));
        var target = new Vector3(0f, 0.5f, 0f);
        mine.GetComponent<Rigidbody>()!.Position = target;
        Until(() => Vector3.Distance(copy.Transform.Position, target) < 0.01f);
    }

    [Fact]
    public void A_copy_near_the_received_pose_glides_to_it()
    {
        var (mine, _, copy, copySync) = Cars(new Vector3(3f, 0f, 0f));
        Until(() => copySync.updateTime > 0f);
        // Gliding: the gap closes over several steps, passing through values between, instead of at once.
        var gaps = new List<float>();
        Until(() =>
        {
            gaps.Add(Vector3.Distance(copy.Transform.Position, mine.Transform.Position));
            return gaps[^1] < 0.05f;
        });
        // The gap starts at 3 m. A jump would go from there straight below 0.05 and leave no
        // sample between 0.05 and 2.9, so one such sample proves the glide.
        Assert.Contains(gaps, gap => gap is > 0.05f and < 2.9f);
    }

    [Fact]
    public void Outside_an_online_race_the_synchroniser_removes_itself()
    {
        Preferences.Game.SetString(PrefKeys.GameMode, "Drift");
        var car = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, _host);
        car.GameObject.AddComponent<CarNetworkSync>();
        _host.Step();
        Assert.Null(car.GetComponent<CarNetworkSync>());
        Assert.False(car.NetworkController);
    }
}
