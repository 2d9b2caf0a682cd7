/*
 * Runs rooms end to end: several real clients share one relay, one of them acts, and the test
 * pumps until the others' copies of the room show the result. Answers travel over the network, so
 * an assertion made without such a wait could read the state from before the request. Refused
 * requests are followed by a permitted call from the same client, whose arrival shows that the
 * refused ones had their chance. The cases go from listing and joining through properties, calls,
 * objects and streams to the shared clock and refused connections.
 */
using System.Numerics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

public sealed class RelayTests : IDisposable
{
    private readonly RelayFixture _relay = new();

    public void Dispose() => _relay.Dispose();

    /// <summary>
    /// ToDictionary throws on a repeated key, so each key may be given once.
    /// </summary>
    private static Dictionary<string, RoomValue> Props(params (string Key, RoomValue Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void A_created_room_is_listed_with_its_lobby_properties_and_others_can_join_it()
    {
        var watcher = _relay.Connect();
        var host = _relay.Connect();
        // "hidden" is left out of the lobby keys on purpose: the row below must lack it while the
        // room itself still holds it.
        host.Client.CreateRoom("Night run", 3, Props(("4", "2"), ("Drift", "DRIFT"), ("hidden", 7)),
            ["4", "Drift"]);
        _relay.PumpUntil(() => host.Client.Room is not null && watcher.Client.RoomList.Count == 1, "room listed");

        var row = watcher.Client.RoomList[0];
        Assert.Equal(("Night run", 1, 3, true), (row.Name, row.PlayerCount, row.MaxPlayers, row.IsOpen));
        Assert.Equal("2", row["4"].AsString);
        Assert.False(row.IsPrivate);
        Assert.True(row["hidden"].IsNull);
        Assert.True(host.Client.IsMasterClient);
        Assert.Equal(7, host.Client.Room!["hidden"].AsInt);

        var guest = _relay.Join("Night run");
        // The member list and the lobby row reach different clients separately, so both are
        // awaited before anything is compared.
        _relay.PumpUntil(() => host.Client.Room!.PlayerCount == 2 && watcher.Client.RoomList[0].PlayerCount == 2,
            "second member seen");
        Assert.False(guest.Client.IsMasterClient);
        // Also checks the order: members are listed as they joined, the creator first.
        Assert.Equal([host.Actor, guest.Actor], guest.Client.Room!.Players.Select(p => p.ActorNumber));
        Assert.Equal("DRIFT", guest.Client.Room["Drift"].AsString);
    }

    /// <summary>
    /// Each name is both the case and the room asked for; "missing" is the one the test never
    /// creates.
    /// </summary>
    public static TheoryData<string, RoomErrorCode> JoinRefusals => new()
    {
        { "missing", RoomErrorCode.RoomDoesNotExist },
        { "full", RoomErrorCode.RoomFull },
        { "closed", RoomErrorCode.RoomClosed },
    };

    [Theory]
    [MemberData(nameof(JoinRefusals))]
    public void Joining_is_refused_with_the_reason(string room, RoomErrorCode expected)
    {
        var full = _relay.CreateRoom("full", 2);
        // The creator and this member fill both seats.
        _relay.Join("full");
        var closed = _relay.CreateRoom("closed", 4);
        closed.Client.SetRoomOpen(false);
        // Waits until the closing is visible, so the late join cannot reach a room that is still
        // open.
        _relay.PumpUntil(() => !closed.Client.Room!.IsOpen, "room closed");

        var late = _relay.Connect();
        late.Client.JoinRoom(room);
        _relay.PumpUntil(() => late.Errors.Count > 0, "refusal");
        Assert.Equal(expected, late.Errors.Single());
        // A refusal must leave nothing half done: no room on the client, and still two members in
        // the full one.
        Assert.Null(late.Client.Room);
        Assert.Equal(2, full.Client.Room!.PlayerCount);
    }

    /// <summary>
    /// Covers a blank name, one character over the length limit and one player above the four used
    /// elsewhere. Look-alikes fall into two groups: other letter case and fullwidth letters count
    /// as the same name and are taken, while invisible, mixed-alphabet or direction-changing
    /// characters make the name invalid. For instance "nekat" after the right-to-left override is
    /// displayed as "taken".
    /// </summary>
    public static TheoryData<string, int, RoomErrorCode> CreateRefusals => new()
    {
        { "taken", 4, RoomErrorCode.RoomNameTaken },
        { "   ", 4, RoomErrorCode.InvalidRequest },
        { new string('x', RoomLimits.MaxRoomNameLength + 1), 4, RoomErrorCode.InvalidRequest },
        { "too big", 5, RoomErrorCode.InvalidRequest },
        // Names that read as "taken": another letter case, fullwidth letters, an invisible character,
        // a Cyrillic letter among Latin ones, a right-to-left override.
        { "TAKEN", 4, RoomErrorCode.RoomNameTaken },
        { "\uFF54\uFF41\uFF4B\uFF45\uFF4E", 4, RoomErrorCode.RoomNameTaken },
        { "ta\u200Bken", 4, RoomErrorCode.InvalidRequest },
        { "t\u0430ken", 4, RoomErrorCode.InvalidRequest },
        { "\u202Enekat", 4, RoomErrorCode.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(CreateRefusals))]
    public void Creating_is_refused_with_the_reason(string name, int maxPlayers, RoomErrorCode expected)
    {
        // Made for every case, so the invalid names are shown to be refused as invalid even while
        // the room they imitate exists.
        _relay.CreateRoom("taken", 2);
        var client = _relay.Connect();
        client.Client.CreateRoom(name, maxPlayers, new Dictionary<string, RoomValue>(), []);
        _relay.PumpUntil(() => client.Errors.Count > 0, "refusal");
        Assert.Equal(expected, client.Errors.Single());
    }

    [Fact]
    public void Rooms_of_another_region_are_not_listed_and_cannot_be_joined()
    {
        _relay.CreateRoom("eu room", 2);
        // Same server and same room name; only the region given when connecting differs.
        var us = _relay.Connect("us");
        us.Client.JoinRoom("eu room");
        _relay.PumpUntil(() => us.Errors.Count > 0, "refusal");
        // The answer is the same as for a room that was never made.
        Assert.Equal(RoomErrorCode.RoomDoesNotExist, us.Errors.Single());
        Assert.Empty(us.Client.RoomList);
    }

    [Fact]
    public void Player_properties_reach_every_member_and_a_null_value_removes_the_key()
    {
        var host = _relay.CreateRoom("props", 4);
        var guest = _relay.Join("props");
        // One string, one integer and one float, so that each kind is checked after the trip.
        guest.Client.SetPlayerProperties(guest.Actor, Props(("PlayerName", "Rin"), ("PlayerCar", 3), ("currentSupFront", 2.5f)));
        // The host may hear of the guest only after the guest is in: wait for both the member and its properties.
        _relay.PumpUntil(() => host.Client.Room?.Player(guest.Actor)?.CustomProperties.Count == 3, "properties");
        // Kept and read again after the removal, which works because the client updates this same
        // player object.
        var seen = host.Client.Room!.Player(guest.Actor)!;
        Assert.Equal(("Rin", 3, 2.5f), (seen["PlayerName"].AsString, seen["PlayerCar"].AsInt, seen["currentSupFront"].AsFloat));

        // The null must not be stored as a value: the count has to fall from 3 to 2.
        guest.Client.SetPlayerProperties(guest.Actor, Props(("PlayerCar", RoomValue.Null)));
        // The sender's own copy changes when the server echoes the change, which may come after the host's.
        _relay.PumpUntil(() => seen.CustomProperties.Count == 2 && guest.Client.LocalPlayer!["PlayerCar"].IsNull, "removal");

        // A newcomer gets everybody's properties with the room.
        var late = _relay.Join("props");
        Assert.Equal("Rin", late.Client.Room!.Player(guest.Actor)!["PlayerName"].AsString);
    }

    [Fact]
    public void A_member_cannot_act_for_another_or_for_the_master()
    {
        var host = _relay.CreateRoom("guarded", 4, Props(("4", "1")));
        var guest = _relay.Join("guarded");
        // Gives the host a known value first; the guest's attempt to write 3 can then be told
        // apart from the 0 that must remain.
        host.Client.SetPlayerProperties(host.Actor, Props(("PlayerPos", 0)));
        _relay.PumpUntil(() => guest.Client.Room!.Player(host.Actor)!.CustomProperties.Count == 1, "host property");

        guest.Client.SetPlayerProperties(host.Actor, Props(("PlayerPos", 3)));
        guest.Client.SetRoomProperties(Props(("4", "9")));
        guest.Client.SetRoomOpen(false);
        // A marker after the refused requests: once it arrives, the refused ones would have too.
        guest.Client.Call(CallTarget.All, 0, "marker");
        _relay.PumpUntil(() => host.Calls.Count == 1, "marker");

        Assert.Equal(0, host.Client.LocalPlayer!["PlayerPos"].AsInt);
        Assert.Equal("1", host.Client.Room!["4"].AsString);
        Assert.True(host.Client.Room.IsOpen);
        // The log of changes is searched as well, since a value altered and then put back would
        // pass the checks above.
        Assert.DoesNotContain(host.PropertyChanges, c => c.Actor == host.Actor && c.Changes["PlayerPos"].AsInt == 3);

        // The master may renumber another member (slots stay dense when someone leaves).
        host.Client.SetPlayerProperties(guest.Actor, Props(("PlayerPos", 1)));
        // The master may write another member's properties, the same act that was refused to the
        // guest.
        _relay.PumpUntil(() => guest.Client.LocalPlayer!["PlayerPos"].AsInt == 1, "master renumbers");
    }

    [Fact]
    public void Calls_reach_all_others_or_the_master_and_name_their_real_sender()
    {
        var host = _relay.CreateRoom("calls", 4);
        var a = _relay.Join("calls");
        var b = _relay.Join("calls");

        a.Client.Call(CallTarget.All, 0, "ConfirmLoad");
        a.Client.Call(CallTarget.Others, 0, "Horn", 12.5);
        a.Client.Call(CallTarget.MasterClient, 0, "Note", "x", 1, true, 0.5f);
        // The counts follow from the targets: All reaches host, b and the sender, Others reaches
        // host and b, and MasterClient reaches the host alone, giving 3, 2 and 1.
        _relay.PumpUntil(() => host.Calls.Count == 3 && b.Calls.Count == 2 && a.Calls.Count == 1, "calls");

        // Compares the sequence too: calls from one sender keep their order.
        Assert.Equal(["ConfirmLoad", "Horn", "Note"], host.Calls.Select(c => c.Name));
        Assert.Equal(["ConfirmLoad", "Horn"], b.Calls.Select(c => c.Name));
        Assert.Equal("ConfirmLoad", a.Calls.Single().Name);
        // The caller never states who it is, yet each call arrives with its actor number.
        Assert.All(host.Calls, c => Assert.Equal(a.Actor, c.SenderActor));
        Assert.Equal(12.5, host.Calls[1].Arguments.Single().AsDouble);
        Assert.Equal([RoomValue.Of("x"), RoomValue.Of(1), RoomValue.Of(true), RoomValue.Of(0.5f)], host.Calls[2].Arguments);
    }

    /// <summary>
    /// Three members are needed so that there is a choice of successor: the second joined before
    /// the third and must win. Both the master and the second own a car, to show that only the
    /// leaver's goes.
    /// </summary>
    [Fact]
    public void When_the_master_leaves_the_oldest_member_takes_over_and_the_leavers_objects_go()
    {
        var host = _relay.CreateRoom("handover", 4);
        var second = _relay.Join("handover");
        var third = _relay.Join("handover");
        host.Client.Instantiate("Car3", new Vector3(1, 2, 3), Quaternion.Identity);
        second.Client.Instantiate("Car5", Vector3.Zero, Quaternion.Identity);
        _relay.PumpUntil(() => third.Client.Room!.Objects.Count == 2, "objects");
        // Two clients created the cars, so their order of arrival is not fixed and the owner picks
        // the right one.
        int hostCar = third.Created.Single(o => o.OwnerActor == host.Actor).Id;
        Assert.Equal(new Vector3(1, 2, 3), third.Client.Room!.Objects[hostCar].Position);

        host.Client.Disconnect();
        // Both remaining members must have seen the departure before their views of the new master
        // are compared.
        _relay.PumpUntil(() => third.Client.Room!.PlayerCount == 2 && second.Client.Room!.PlayerCount == 2, "leave seen");

        Assert.True(second.Client.IsMasterClient);
        Assert.False(third.Client.IsMasterClient);
        Assert.Equal(second.Actor, third.Client.Room!.MasterClient!.ActorNumber);
        Assert.Equal([hostCar], third.Destroyed);
        // The car left over is the second member's.
        Assert.Single(third.Client.Room.Objects);

        // The new master can do master-only things.
        second.Client.SetRoomOpen(false);
        // Members cannot close a room, so this succeeds only if the server, too, accepts the new
        // master.
        _relay.PumpUntil(() => !third.Client.Room.IsOpen, "closed by new master");
    }

    [Fact]
    public void An_emptied_room_leaves_the_list()
    {
        var watcher = _relay.Connect();
        var host = _relay.CreateRoom("brief", 2);
        _relay.PumpUntil(() => watcher.Client.RoomList.Count == 1, "listed");
        host.Client.LeaveRoom();
        // The only member leaves, so the room has to disappear from the list without being closed
        // by anyone.
        _relay.PumpUntil(() => host.Client.Room is null && watcher.Client.RoomList.Count == 0, "unlisted");
        // The name is free again.
        var again = _relay.CreateRoom("brief", 2);
        // A name still held would have brought RoomNameTaken, as in the creation tests.
        Assert.True(again.Client.IsMasterClient);
    }

    [Fact]
    public void Streams_go_from_the_owner_to_the_others_and_a_non_owner_cannot_stream()
    {
        var host = _relay.CreateRoom("streams", 4);
        var guest = _relay.Join("streams");
        var third = _relay.Join("streams");
        host.Client.Instantiate("Car0", Vector3.Zero, Quaternion.Identity);
        _relay.PumpUntil(() => host.Created.Count == 1 && guest.Created.Count == 1 && third.Created.Count == 1, "object");
        int id = host.Created.Single().Id;

        // The first byte marks the source: 9 for the guest's forbidden update, 1 to 5 for the
        // owner's.
        guest.Client.SendStream(id, [9, 9, 9]);
        for (byte i = 1; i <= 5; i++) host.Client.SendStream(id, [i, 42]);
        // Waits for the last update alone, because a sequenced stream may lose earlier ones:
        // receiving 1, 3, 5 is fine.
        _relay.PumpUntil(() => guest.Streams.Any(s => s.Payload[0] == 5) && third.Streams.Any(s => s.Payload[0] == 5), "stream");

        // An owner does not get its own updates back, nor the guest's for its car.
        Assert.Empty(host.Streams);
        Assert.DoesNotContain(third.Streams, s => s.Payload[0] == 9);
        // Sequenced: never an older update after a newer one.
        var order = third.Streams.Select(s => (int)s.Payload[0]).ToList();
        // The list must equal its sorted self, so 1, 3, 5 passes and 1, 5, 3 fails.
        Assert.Equal(order.Order(), order);
    }

    [Fact]
    public void A_member_may_destroy_only_its_own_objects_but_the_master_any()
    {
        var host = _relay.CreateRoom("destroy", 4);
        var guest = _relay.Join("destroy");
        host.Client.Instantiate("a", Vector3.Zero, Quaternion.Identity);
        guest.Client.Instantiate("b", Vector3.Zero, Quaternion.Identity);
        _relay.PumpUntil(() => host.Created.Count == 2 && guest.Created.Count == 2, "objects");
        // Both ids come from the host's view and are told apart by owner, as arrival order may
        // vary.
        int hostObject = host.Created.Single(o => o.OwnerActor == host.Actor).Id;
        int guestObject = host.Created.Single(o => o.OwnerActor == guest.Actor).Id;

        guest.Client.DestroyObject(hostObject);
        guest.Client.Call(CallTarget.All, 0, "marker");
        _relay.PumpUntil(() => host.Calls.Count == 1, "marker");
        // The marker followed the request from the same guest, so an accepted removal would be
        // recorded by now.
        Assert.Empty(host.Destroyed);

        host.Client.DestroyObject(guestObject);
        _relay.PumpUntil(() => guest.Destroyed.Count == 1, "master destroys");
        // The owner learns that its object is gone although it did not ask for it.
        Assert.Equal(guestObject, guest.Destroyed.Single());
    }

    [Fact]
    public void Members_share_one_clock()
    {
        var a = _relay.Connect();
        var b = _relay.Connect();
        _relay.Settle(1200);
        _relay.Pump();
        double difference = Math.Abs(a.Client.ServerTime - b.Client.ServerTime);
        Assert.True(difference < 0.05, $"clocks differ by {difference:0.000} s");
        // Ties the shared time to the server's clock. With a within 0.05 s of the server and b
        // within 0.05 s of a, b is at most 0.1 s off.
        Assert.True(Math.Abs(a.Client.ServerTime - _relay.Server.Now) < 0.05);
    }

    /// <summary>
    /// Each row spoils one of key, region and version and keeps the other two good, so the refusal
    /// can be put down to that one.
    /// </summary>
    public static TheoryData<string, string, string> RefusedConnections => new()
    {
        { "wrong key", RelayFixture.Version, "eu" },
        { RelayFixture.Key, RelayFixture.Version, "mars" },
        { RelayFixture.Key, "", "eu" },
    };

    [Theory]
    [MemberData(nameof(RefusedConnections))]
    public void A_connection_with_a_wrong_key_region_or_version_is_refused(string key, string version, string region)
    {
        // A bare client is used because this connection is meant to fail. The fixture does not
        // know it, so the wait below has to poll it, and ConnectFailed is raised from there.
        using var client = new RoomClient();
        RoomDisconnectCause? failure = null;
        client.ConnectFailed += cause => failure = cause;
        client.Connect("127.0.0.1", _relay.Server.Port, key, version, region);
        _relay.PumpUntil(() =>
        {
            client.Poll();
            return failure is not null;
        }, "refusal");
        // The cause is the same for all three rows: the client is told that it was rejected, not
        // which part was wrong.
        Assert.Equal(RoomDisconnectCause.ConnectionRejected, failure);
        Assert.False(client.IsConnected);
    }
}
