/*
 * Checks the decisions a running relay server makes itself, using real clients on both sides of
 * each rule. A test opens a room, sends requests from one client and pumps until another client's
 * copy of the room or its list of received calls shows the effect. A refusal leaves nothing to
 * wait for, so those tests send a permitted marker call after the forbidden request and then
 * assert that the forbidden one never showed up. Where a test checks a refusal, it relies on the
 * marker coming from the same client as the refused request.
 */
using System.Numerics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>What only the server decides: private rooms' passwords, the race's start and end, who may speak for an object.</summary>
public sealed class AuthorityTests : IDisposable
{
    private const string Secret = "hunter2";
    /// <summary>
    /// xUnit builds the class anew for each test case, so every case has its own relay and "vault"
    /// or "race" can be used again without a name clash.
    /// </summary>
    private readonly RelayFixture _relay = new();

    public void Dispose() => _relay.Dispose();

    private static IEnumerable<RoomValue> Values(IReadOnlyDictionary<string, RoomValue> table) => table.Values;

    /// <summary>
    /// Passes the password twice, as a property named among the lobby keys and as the last
    /// argument, and returns once the creator is inside. Callers can therefore check that the first
    /// copy vanishes while the second still guards the room.
    /// </summary>
    private TestClient PrivateRoom(string name)
    {
        var host = _relay.Connect();
        // An old or foreign client may still try the lobby-visible password field: the server drops it.
        host.Client.CreateRoom(name, 4, new Dictionary<string, RoomValue> { ["4"] = "1", [""] = Secret }, ["4", ""], Secret);
        _relay.PumpUntil(() => host.Client.Room is not null, "private room");
        return host;
    }

    [Fact]
    public void No_room_list_or_property_carries_the_password_of_a_private_room()
    {
        var watcher = _relay.Connect();
        var host = PrivateRoom("vault");
        _relay.PumpUntil(() => watcher.Client.RoomList.Count == 1, "listed");

        var row = watcher.Client.RoomList.Single();
        Assert.True(row.IsPrivate);
        Assert.Equal("1", row["4"].AsString);
        // All values are scanned instead of one key, so the password would be found under whatever
        // name it was listed.
        Assert.DoesNotContain(Values(row.CustomProperties), v => v.AsString == Secret);
        Assert.True(row[""].IsNull);

        var guest = _relay.Connect();
        guest.Client.JoinRoom("vault", Secret);
        _relay.PumpUntil(() => guest.Client.Room is not null, "join with the password");
        // Creator and joiner each hold their own copy of the room, so both are searched.
        foreach (var member in new[] { host, guest })
        {
            Assert.DoesNotContain(Values(member.Client.Room!.CustomProperties), v => v.AsString == Secret);
            Assert.DoesNotContain(member.Client.Room.LobbyKeys, k => k.Length == 0);
        }
        // A member may not set the field either.
        host.Client.SetRoomProperties(new Dictionary<string, RoomValue> { [""] = Secret });
        host.Client.Call(CallTarget.All, 0, "marker");
        _relay.PumpUntil(() => guest.Calls.Count == 1, "marker");
        // Only "4" may be left; a stored password field would make the count 2.
        Assert.True(guest.Client.Room!.CustomProperties.Count == 1);
    }

    /// <summary>
    /// The refused cases are no password, a leading part of it and the same letters in upper case,
    /// so the match has to be complete and case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("hunter", false)]
    [InlineData("HUNTER2", false)]
    [InlineData(Secret, true)]
    public void A_private_room_lets_in_only_who_gives_its_password(string password, bool admitted)
    {
        PrivateRoom("vault");
        var guest = _relay.Connect();
        guest.Client.JoinRoom("vault", password);
        // Waits for either outcome, so a wrong answer fails at the assertion below and not as a
        // timeout.
        _relay.PumpUntil(() => guest.Client.Room is not null || guest.Errors.Count > 0, "answer");
        if (admitted) Assert.Equal("vault", guest.Client.Room!.Name);
        else Assert.Equal(RoomErrorCode.WrongPassword, guest.Errors.Single());
    }

    [Fact]
    public void A_public_room_ignores_a_password()
    {
        _relay.CreateRoom("open", 4);
        var guest = _relay.Connect();
        guest.Client.JoinRoom("open", "anything");
        // The wait is the check: a refused join would leave Room null.
        _relay.PumpUntil(() => guest.Client.Room is not null, "joined");
    }

    /// <summary>
    /// The creator is the master and the one who joins is an ordinary member; the tests below
    /// depend on that order.
    /// </summary>
    private (TestClient Host, TestClient Guest) Room()
    {
        var host = _relay.CreateRoom("race", 4);
        var guest = _relay.Join("race");
        return (host, guest);
    }

    /// <summary>Sends a marker after the refused calls: once it has arrived, any of them would have too.</summary>
    private void Marker(TestClient from, TestClient to)
    {
        // Markers already received are counted first, so a test can call this repeatedly: with one
        // there, it waits for the second.
        int before = to.Calls.Count(c => c.Name == "marker");
        from.Client.Call(CallTarget.All, 0, "marker");
        _relay.PumpUntil(() => to.Calls.Count(c => c.Name == "marker") > before, "marker");
    }

    [Fact]
    public void Only_the_master_loads_and_starts_and_the_start_is_kept_as_room_state()
    {
        var (host, guest) = Room();
        guest.Client.Call(CallTarget.All, 0, RoomCalls.LoadLevel);
        guest.Client.Call(CallTarget.All, 0, RoomCalls.StartCountdown, _relay.Server.Now + 3);
        Marker(guest, host);
        Assert.DoesNotContain(host.Calls, c => c.Name is RoomCalls.LoadLevel or RoomCalls.StartCountdown);
        // The refused start must leave no trace in the room's state either, not just in the calls.
        Assert.True(host.Client.Room![ServerKeys.StartTime].IsNull);

        // The master's start holds, its time kept within the lead; a second start changes nothing.
        host.Client.Call(CallTarget.All, 0, RoomCalls.StartCountdown, _relay.Server.Now + 1000);
        _relay.PumpUntil(() => guest.Calls.Any(c => c.Name == RoomCalls.StartCountdown), "start");
        double start = guest.Client.Room![ServerKeys.StartTime].AsDouble;
        // The call and the room property carry the same time, so members who heard the call and
        // those who read the room agree.
        Assert.Equal(start, guest.Calls.Single(c => c.Name == RoomCalls.StartCountdown).Arguments[0].AsDouble);
        // The master asked for 1000 s ahead, so landing in this range shows the server cut the
        // time down. The lower bound requires the start to be still ahead.
        Assert.InRange(start - _relay.Server.Now, 0, 2 * RoomCalls.LeadSeconds);
        host.Client.Call(CallTarget.All, 0, RoomCalls.StartCountdown, _relay.Server.Now + 1);
        Marker(host, guest);
        Assert.Single(guest.Calls, c => c.Name == RoomCalls.StartCountdown);

        // A member entering now reads the start with the room.
        var late = _relay.Join("race");
        // Matching the first start also shows that the second request did not overwrite the
        // property.
        Assert.Equal(start, late.Client.Room![ServerKeys.StartTime].AsDouble);
    }

    [Fact]
    public void A_member_reports_only_its_own_finish_and_the_server_ends_the_race_from_finish_times()
    {
        var (host, guest) = Room();
        // Before the start a finish is refused outright.
        guest.Client.Call(CallTarget.All, 0, RoomCalls.GameFinished, _relay.Server.Now);
        Marker(guest, host);
        Assert.DoesNotContain(host.Calls, c => c.Name == RoomCalls.GameFinished);

        host.Client.Call(CallTarget.All, 0, RoomCalls.StartCountdown, _relay.Server.Now);
        _relay.PumpUntil(() => guest.Calls.Any(c => c.Name == RoomCalls.StartCountdown), "start");
        double start = guest.Client.Room![ServerKeys.StartTime].AsDouble;
        // Lets the race run 0.6 s, so that a finish claimed at the start itself is clearly too
        // early to be accepted as it stands.
        _relay.PumpUntil(() => _relay.Server.Now > start + 0.6, "racing");

        // The guest claims it finished at the start: the server moves the time up to what the report's lag allows.
        guest.Client.Call(CallTarget.All, 0, RoomCalls.GameFinished, start);
        _relay.PumpUntil(() => host.Calls.Any(c => c.Name == RoomCalls.GameFinished), "the server's end of the race");
        var end = host.Calls.Single(c => c.Name == RoomCalls.GameFinished);
        // The guest's report is not passed on under its own number: the server records the time
        // and makes the closing call itself.
        Assert.Equal(RoomCalls.ServerActor, end.SenderActor);
        double guestTime = host.Client.Room![ServerKeys.FinishOf(guest.Actor)].AsDouble;
        Assert.True(guestTime > start + 0.05, $"finish {guestTime - start:0.000} s after the start");
        // The end follows from the first recorded finish, not the claimed one: a finish at start +
        // 0.6 gives an end at start + 0.6 + LeadSeconds.
        Assert.Equal(guestTime + RoomCalls.LeadSeconds, end.Arguments[0].AsDouble);
        Assert.Equal(end.Arguments[0].AsDouble, host.Client.Room[ServerKeys.EndTime].AsDouble);

        // The host finishes later: its time is recorded after the guest's, and the end stays.
        host.Client.Call(CallTarget.All, 0, RoomCalls.GameFinished, _relay.Server.Now);
        // Waits on the kind because an unset key has no Double to read.
        _relay.PumpUntil(() => guest.Client.Room![ServerKeys.FinishOf(host.Actor)].Kind == RoomValueKind.Double, "host's time");
        var times = ServerKeys.FinishTimes(guest.Client.Room!.CustomProperties);
        Assert.True(times[guest.Actor] < times[host.Actor]);
        // One call in total: a later finish does not announce a second end.
        Assert.Single(guest.Calls, c => c.Name == RoomCalls.GameFinished);
        Assert.Equal(end.Arguments[0].AsDouble, guest.Client.Room[ServerKeys.EndTime].AsDouble);

        // Nobody writes the server's keys.
        host.Client.SetRoomProperties(new Dictionary<string, RoomValue> { [ServerKeys.EndTime] = 1.0 });
        // The writer here is the master, so even that role gives no access to the key.
        Marker(host, guest);
        Assert.Equal(end.Arguments[0].AsDouble, guest.Client.Room[ServerKeys.EndTime].AsDouble);
    }

    [Fact]
    public void Only_an_objects_owner_calls_for_it()
    {
        var (host, guest) = Room();
        host.Client.Instantiate("Car1", Vector3.Zero, Quaternion.Identity);
        _relay.PumpUntil(() => guest.Created.Count == 1, "object");
        // The id is read on the guest's side and used by both clients, since an object has the
        // same id for every member.
        int hostCar = guest.Created[0].Id;

        guest.Client.Call(CallTarget.All, hostCar, "Horn");
        Marker(guest, host);
        Assert.DoesNotContain(host.Calls, c => c.Name == "Horn");

        host.Client.Call(CallTarget.All, hostCar, "Horn");
        // The same call from the owner gets through, so the refusal above depended on the sender
        // and not on the name.
        _relay.PumpUntil(() => guest.Calls.Any(c => c.Name == "Horn" && c.ObjectId == hostCar), "owner's call");
    }
}
