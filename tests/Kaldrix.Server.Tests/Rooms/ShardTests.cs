using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>Two shards of one room server process on loopback, with real clients that all connect to the first.</summary>
public sealed class ShardTests : IDisposable
{
    private const string Key = "shard-test-key";
    private readonly LobbyClients _lobby = new(Key);
    private RoomShards? _shards;

    private RoomServer First => _shards!.Servers[0];
    private RoomServer Second => _shards!.Servers[1];

    private void Start(int maxRooms = 1200) =>
        _shards = RoomShards.Start(new RoomServerOptions { Port = 0, ConnectionKey = Key, MaxRooms = maxRooms }, 2);

    [Fact]
    public void A_room_made_on_the_second_shard_is_found_by_name_from_the_first_and_its_members_race_together()
    {
        Start();
        // The first shard keeps rooms until it holds clearly more than the other.
        var a = Create("a");
        var b = Create("b");
        Assert.Equal((2, 0), (First.ConnectionCount, Second.ConnectionCount));
        var host = Create("c");
        PumpUntil(() => First.ConnectionCount == 2 && Second.ConnectionCount == 1, "the third room's maker on the second shard");
        Assert.Equal(("a", "b", "c"), (a.Client.Room!.Name, b.Client.Room!.Name, host.Client.Room!.Name));

        // A player on the first shard sees every shard's rooms and joins one by name.
        var guest = Connect();
        PumpUntil(() => guest.Client.RoomList.Select(r => r.Name).ToHashSet().SetEquals(["a", "b", "c"]), "all rooms listed");
        guest.Client.JoinRoom("c");
        PumpUntil(() => guest.Client.Room?.Name == "c" && host.Client.Room!.PlayerCount == 2, "joined across shards");
        Assert.Null(guest.Failure);
        Assert.Equal(2, Second.ConnectionCount);

        host.Client.Call(CallTarget.Others, 0, "Lap");
        guest.Client.Call(CallTarget.Others, 0, "Lap");
        PumpUntil(() => guest.Calls.Count == 1 && host.Calls.Count == 1, "calls both ways");

        // Names are one across shards: the first shard refuses a name the second holds, in any case.
        var copycat = Connect();
        copycat.Client.CreateRoom("C", 4, new Dictionary<string, RoomValue>(), []);
        PumpUntil(() => copycat.Errors.Count > 0, "refusal");
        Assert.Equal([RoomErrorCode.RoomNameTaken], copycat.Errors);
    }

    [Fact]
    public void A_full_shard_sends_a_new_room_to_one_with_room_and_a_freed_name_can_be_made_again()
    {
        Start(maxRooms: 1);
        var first = Create("one");
        var second = Create("two");
        PumpUntil(() => Second.ConnectionCount == 1, "the second room on the second shard");
        Assert.Equal("two", second.Client.Room!.Name);

        var third = Connect();
        third.Client.CreateRoom("three", 4, new Dictionary<string, RoomValue>(), []);
        PumpUntil(() => third.Errors.Count > 0, "refusal");
        Assert.Equal([RoomErrorCode.ServerFull], third.Errors);

        // The second room's maker leaves: its name and slot are free again.
        second.Client.LeaveRoom();
        PumpUntil(() => second.Client.Room is null && third.Client.RoomList.All(r => r.Name != "two"), "room gone");
        var again = Create("two");
        Assert.Equal("two", again.Client.Room!.Name);
        Assert.Equal("one", first.Client.Room!.Name);
    }

    private TestClient Connect() => _lobby.Connect(First.Port);

    private TestClient Create(string name) => _lobby.Create(First.Port, name);

    private void PumpUntil(Func<bool> condition, string what, double seconds = 10) => _lobby.PumpUntil(condition, what, seconds);

    public void Dispose()
    {
        _lobby.Dispose();
        _shards?.Dispose();
    }
}
