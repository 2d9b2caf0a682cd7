/*
 * Drives the real menu against a room server and checks both what the lobby panels show and what
 * other players receive. xUnit builds the class anew for every test, so a test has its own
 * LobbyFixture with Nova as the menu's player, and Dispose takes it down afterwards. A test acts
 * through Menu or a peer and then waits in Until, which polls the peers and steps the game,
 * because network answers arrive only as frames run. Texts that a click sets at once are asserted
 * before that wait, since later frames may replace them.
 */
using Kaldrix.Engine;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Tests.FrontEnd;
using Kaldrix.Game.Vehicles.Network;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Tests.Multiplayer;

public sealed class LobbyTests : IDisposable
{
    private readonly LobbyFixture _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private NetworkUI Ui => _lobby.Ui;
    private MainMenu Menu => _lobby.Menu;

    /// <summary>
    /// Reads the ready panel's player list as text, top row first. An inactive row becomes
    /// "(hidden)", so one comparison covers both the names and how many places the room offers.
    /// </summary>
    private string[] Slots() => Ui.playerStatus.Select(s => s.GameObject.ActiveSelf ? s.Value : "(hidden)").ToArray();

    [Fact]
    public void A_created_room_is_listed_with_its_track_mode_and_size_and_the_creator_is_master_in_slot_1()
    {
        // The watcher is in the lobby before the room exists, so the listing has to reach it as an
        // update.
        var watcher = _lobby.Peer();
        // The room size is the drop-down index plus two: option 1 gives 3 places here, while
        // options 0 and 2 give 2 and 4 in the tests below.
        _lobby.CreateRoom("Sunset", dropOption: 1, drift: true, level: 0);
        _lobby.Until(() => watcher.RoomList.Count == 1, "room listed");

        var row = watcher.RoomList[0];
        Assert.Equal(("Sunset", 1, 3, true), (row.Name, row.PlayerCount, row.MaxPlayers, row.IsOpen));
        // The level travels as a zero-based index in text form, so "0" here is what the menu shows
        // as TRACK 1.
        Assert.Equal(("0", "DRIFT", false), (row["4"].AsString, row["Drift"].AsString, row.IsPrivate));
        // Three places leave two empty rows drawn with dashes, and the fourth row is hidden rather
        // than empty.
        Assert.Equal(["1 :  Nova", "2 :  ----------", "3 :  ----------", "(hidden)"], Slots());
        Assert.Equal("PLAYERS (<color=yellow>1/3</color>)", Ui.playersNum!.Value);
        Assert.Equal("ROOM : <color=yellow>Sunset</color>", Ui.roomName!.Value);
        Assert.Equal("TRACK 1 - <color=yellow>DRIFT</color>", Ui.levelTextUIReady!.Value);
        Assert.Equal("MASTER", Ui.TiltMasterClient!.Value);
        Assert.True(Ui.WaitForPlayers!.ActiveSelf);
        Assert.False(Ui.StartGameButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Others_see_the_players_name_car_slot_and_the_car_description_of_a_never_customised_car()
    {
        _lobby.CreateRoom("Props", dropOption: 2);
        // PeerIn publishes the player count minus one as the slot, so the second member gets
        // position 1, which the list draws as "2 :".
        var guest = _lobby.PeerIn("Props", "Rin", car: 3);
        _lobby.Until(() => Slots()[1] == "2 :  Rin", "guest in the list");

        // Looks at Nova through the guest's copy of the room, so the values below have crossed the
        // server. Single also fails if a third player has got in.
        var host = guest.Room!.Players.Single(p => !p.IsLocal);
        Assert.Equal(("Nova", Menu.currentVehicleNumber, 0), (host["PlayerName"].AsString, host["PlayerCar"].AsInt, host["PlayerPos"].AsInt));
        // Comparing kinds proves that a value came through for each key with the expected type;
        // the colours and plate are then checked by value.
        Assert.All(NetworkCarDescription.Keys, k => Assert.Equal(k.Kind, host[k.Key].Kind));
        Assert.Equal("KALDRIX DRIFT", host["currentPlate"].AsString);
        // A car never painted shows its factory colour.
        Kaldrix.Engine.Color factory = Kaldrix.Content.ContentLibrary.Cars[Menu.currentVehicleNumber].ShowroomColour;
        Assert.Equal((factory.R, factory.G, factory.B), (host["currentBodyColor_r"].AsFloat, host["currentBodyColor_g"].AsFloat, host["currentBodyColor_b"].AsFloat));
        Assert.Equal((0f, 0f, 0f, 0.2f), (host["currentGlassColor_r"].AsFloat, host["currentGlassColor_g"].AsFloat,
            host["currentGlassColor_b"].AsFloat, host["currentGlassColor_a"].AsFloat));
        Assert.Equal((2f, 2f), (host["currentSupFront"].AsFloat, host["currentSupRear"].AsFloat));
        Assert.True(host["LightColor"].IsNull && host["currentDecals"].IsNull, "headlights and decals stay private");

        // The menu draws the guest's car in its slot.
        Assert.True(Ui.playerCar[1].Enabled);
        // The published car number indexes the sprites directly: car 3 must show Cars[3], with no
        // shift by one as in the displayed slot and track numbers.
        Assert.Same(Ui.Cars[3], Ui.playerCar[1].Sprite);
        Assert.Equal("PLAYERS (<color=yellow>2/4</color>)", Ui.playersNum!.Value);
    }

    [Fact]
    public void The_start_control_shows_on_the_master_only_once_the_room_is_full_at_4_and_a_fifth_player_is_refused()
    {
        _lobby.CreateRoom("Four", dropOption: 2);
        _lobby.PeerIn("Four", "A");
        _lobby.PeerIn("Four", "B");
        // Waiting for B's row first makes sure the start control is judged with three members in
        // the list, not at an earlier moment when it would be hidden anyway.
        _lobby.Until(() => Slots()[2] == "3 :  B", "three members");
        Assert.False(Ui.StartGameButton!.GameObject.ActiveSelf);
        Assert.True(Ui.WaitForPlayers!.ActiveSelf);

        _lobby.PeerIn("Four", "C");
        _lobby.Until(() => Ui.StartGameButton.GameObject.ActiveSelf, "start control");
        Assert.False(Ui.WaitForPlayers.ActiveSelf);

        var late = _lobby.Peer();
        // Null means no answer yet. The handler is attached before the join is sent, and it runs
        // while Until polls this peer.
        RoomErrorCode? refused = null;
        late.JoinRoomFailed += code => refused = code;
        late.JoinRoom("Four");
        _lobby.Until(() => refused is not null, "refusal");
        Assert.Equal(RoomErrorCode.RoomFull, refused);
    }

    [Fact]
    public void A_joiner_takes_the_next_slot_is_a_client_and_never_gets_the_start_control()
    {
        var host = _lobby.PeerHost("Theirs", 2, "Kai", level: 1, mode: "RACE");
        _lobby.GoOnline();
        Menu.ClickNetworkModeWith(1);
        // The row is built from the server's room list, so it exists only some frames after the
        // join panel opens.
        _lobby.Until(() => Ui.infoList!.ChildCount == 1, "room row");
        var row = Ui.infoList!.GetChild(0).GameObject.GetComponent<RoomListEntry>()!;
        // The host published level 1, which the row shows as "Track 2".
        Assert.Equal(("Theirs", "Track 2", "RACE", "1/2"), (row.RoomNameText!.Value, row.MapNameText!.Value, row.GameModeText!.Value, row.PlayersText!.Value));
        Assert.False(row.locked!.ActiveSelf);

        row.JoinRoom();
        Assert.Equal("Joining...", Ui.loadingText!.Value);
        _lobby.Until(() => Ui.Panels.Ready!.ActiveSelf && Slots()[1] == "2 :  Nova", "in the room");
        Assert.Equal("CLIENT", Ui.TiltMasterClient!.Value);
        Assert.Equal("TRACK 2 - <color=yellow>RACE</color>", Ui.levelTextUIReady!.Value);
        // The room is full now, 2 of 2, so it is the client's role and not a missing player that
        // keeps the start control hidden.
        Assert.False(Ui.StartGameButton!.GameObject.ActiveSelf);
        Assert.True(Ui.WaitForPlayers!.ActiveSelf);
        // Slots are zero-based on the wire: position 1 is the row "2 :". The check reads the
        // host's copy, which shows that Nova published its slot to the room.
        _lobby.Until(() => host.Room!.Players.Any(p => p["PlayerPos"].AsInt == 1 && p["PlayerName"].AsString == "Nova"), "slot seen by host");
    }

    [Fact]
    public void A_name_already_in_the_room_sends_the_newcomer_back_to_the_room_list()
    {
        // The host takes the name the fixture gives the menu's player. With 4 places the room has
        // space left, so only the name can be the reason for turning the newcomer away.
        var host = _lobby.PeerHost("Twins", 4, LobbyFixture.LocalName);
        _lobby.GoOnline();
        Menu.JoinNetworkRoom("Twins", "Joining...");
        _lobby.Until(() => Ui.Panels.Log!.ActiveSelf, "log");
        Assert.Equal("Player Name Already Exists: ", Ui.logText!.Value);
        _lobby.Until(() => host.Room!.PlayerCount == 1, "newcomer left");

        Menu.OnLogClick();
        Assert.Equal(NetworkPanels.Join, Menu.NetworkPanel);
        Assert.True(Ui.Panels.Join!.ActiveSelf);
    }

    /// <summary>
    /// Covers a wrong, an empty and the right password. The empty one must be refused like a wrong
    /// one and not pass as if the room were open.
    /// </summary>
    [Theory]
    [InlineData("wrong", false)]
    [InlineData("", false)]
    [InlineData("secret", true)]
    public void A_private_room_asks_for_its_password(string typed, bool joins)
    {
        _lobby.PeerHost("Locked", 4, "Kai", password: "secret");
        _lobby.GoOnline();
        Menu.ClickNetworkModeWith(1);
        _lobby.Until(() => Ui.infoList!.ChildCount == 1, "room row");
        var row = Ui.infoList!.GetChild(0).GameObject.GetComponent<RoomListEntry>()!;
        Assert.True(row.locked!.ActiveSelf);

        row.JoinRoom();
        // A locked row's join only opens the password panel; the request goes out with
        // JoinPrivateRoom, so the field has to be filled in before that call.
        Assert.True(Ui.Panels.EnterPassword!.ActiveSelf);
        Ui.roomEnterPassword!.SetTextWithoutNotify(typed);
        Menu.JoinPrivateRoom();
        if (joins)
        {
            _lobby.Until(() => Ui.Panels.Ready!.ActiveSelf, "joined");
            return;
        }
        // The server checks the password: a wrong one comes back as its refusal.
        _lobby.Until(() => Ui.Panels.Log!.ActiveSelf, "refusal");
        Assert.Equal("Wrong password !", Ui.logText!.Value);
        Menu.OnLogClick();
        Assert.True(Ui.Panels.Join!.ActiveSelf);
        // The refusal must leave no half-joined room behind in the service.
        Assert.Null(_lobby.Service.Room);
    }

    [Fact]
    public void Full_and_running_rooms_offer_no_join_and_joining_one_anyway_logs_the_service_code()
    {
        // The two rooms separate the two reasons for offering no join: "Full" is open with 2 of 2
        // players, "Running" has 3 free places but is closed.
        var full = _lobby.PeerHost("Full", 2, "Kai");
        _lobby.PeerIn("Full", "Rin");
        var running = _lobby.PeerHost("Running", 4, "Lea");
        running.SetRoomOpen(false);
        _lobby.GoOnline();
        Menu.ClickNetworkModeWith(1);
        // Two rows alone are not enough, as a room can be listed before its second player or its
        // closing is known. The service's list is therefore checked for the final state too.
        _lobby.Until(() => Ui.infoList!.ChildCount == 2
                           && _lobby.Service.RoomList.Any(r => r is { Name: "Full", PlayerCount: 2 })
                           && _lobby.Service.RoomList.Any(r => r is { Name: "Running", IsOpen: false }), "both rows");
        // Redraws the rows from the list that was just waited for, and runs a frame before they
        // are read.
        Menu.RoomListUpdate();
        _lobby.Game.Host.Step();
        // Keyed by room name because the order of the rows is not part of the test. ToDictionary
        // would throw if a room were listed twice.
        var rows = Enumerable.Range(0, Ui.infoList!.ChildCount).Select(i => Ui.infoList.GetChild(i).GameObject.GetComponent<RoomListEntry>()!)
            .ToDictionary(r => r.RoomNameText!.Value);
        Assert.Equal((false, "FULL"), (rows["Full"].JoinButton!.GameObject.ActiveSelf, rows["Full"].FullText!.Value));
        Assert.Equal((false, "RUNNING"), (rows["Running"].JoinButton!.GameObject.ActiveSelf, rows["Running"].FullText!.Value));

        // Goes past the row, which has no join button, to show that the refusal also holds when a
        // join is sent anyway, as with a list gone stale.
        Menu.JoinNetworkRoom("Full", "Joining...");
        _lobby.Until(() => Ui.Panels.Log!.ActiveSelf, "log");
        Assert.Equal("Game Full 32765", Ui.logText!.Value);
        Menu.OnLogClick();
        // This refusal leads to the online menu, unlike a wrong password or a doubled name, which
        // lead back to the room list.
        Assert.True(Ui.Panels.Menu!.ActiveSelf);
        Assert.Equal(2, full.Room!.PlayerCount);
    }

    [Fact]
    public void A_taken_room_name_logs_and_leads_back_to_the_settings()
    {
        _lobby.PeerHost("Taken", 2, "Kai");
        _lobby.GoOnline();
        Menu.NetworkCurrentPanel(NetworkPanels.Settings);
        Ui.roomNameInput!.SetTextWithoutNotify("Taken");
        Menu.CreateGame();
        // Set by CreateGame itself, so it is checked before frames run and the server's refusal
        // replaces the panel.
        Assert.Equal("CREATING SERVER...", Ui.loadingText!.Value);
        _lobby.Until(() => Ui.Panels.Log!.ActiveSelf, "log");
        Assert.Equal("Room Name Already Exists: 32766", Ui.logText!.Value);
        Menu.OnLogClick();
        Assert.True(Ui.Panels.Settings!.ActiveSelf);
    }

    [Fact]
    public void The_masters_start_closes_the_room_and_loads_the_level_on_every_member()
    {
        // Option 0 makes a room for two, so a single guest fills it and brings up the start
        // control.
        _lobby.CreateRoom("Go", dropOption: 0, level: 0);
        var guest = _lobby.PeerIn("Go", "Rin");
        var calls = new List<RoomCall>();
        guest.CallReceived += calls.Add;
        _lobby.Until(() => Ui.StartGameButton!.GameObject.ActiveSelf, "start control");

        // LevelStandIn keeps what it saw in static members that outlive a test. Without the reset,
        // a value from an earlier test could satisfy the wait below before this level has loaded.
        LevelStandIn.ModeSeen = null;
        // Started twice, as by a double click: the second call must not upset the load that the
        // first one began.
        Menu.CallLoadRace();
        Menu.CallLoadRace();
        // The scene index is the level plus two: level 0 loads scene 2, and level 1 loads scene 3
        // in the next test. Loading a scene gets 15 seconds instead of the usual 8.
        _lobby.Until(() => _lobby.Game.ActiveIndex == 2 && LevelStandIn.ModeSeen is not null, "level scene", seconds: 15);
        Assert.Equal("PhotonLoadLevel", calls.First().Name);
        Assert.False(guest.Room!.IsOpen);
        Assert.Equal("Networking", LevelStandIn.ModeSeen);
        Assert.Equal(0, LevelStandIn.LevelSeen);
    }

    [Fact]
    public void A_client_loads_the_rooms_level_on_the_masters_call_and_ignores_the_same_call_from_anyone_else()
    {
        var host = _lobby.PeerHost("Theirs", 3, "Kai", level: 1);
        var other = _lobby.PeerIn("Theirs", "Lea");
        _lobby.GoOnline();
        Menu.JoinNetworkRoom("Theirs", "Joining...");
        _lobby.Until(() => Ui.Panels.Ready!.ActiveSelf, "joined");

        other.Call(CallTarget.All, 0, "PhotonLoadLevel");
        // That nothing happens can't be waited for as a condition, so the call gets 300 ms to
        // arrive before the menu is checked.
        _lobby.Settle(300);
        Assert.False(Menu.startingGame);

        LevelStandIn.ModeSeen = null;
        // The same call with the same arguments, now from the master: the sender is the only
        // difference, so it alone decides whether the level loads.
        host.Call(CallTarget.All, 0, "PhotonLoadLevel");
        _lobby.Until(() => _lobby.Game.ActiveIndex == 3 && LevelStandIn.ModeSeen is not null, "level scene", seconds: 15);
        Assert.Equal(1, LevelStandIn.LevelSeen);
    }

    [Fact]
    public void When_slot_2_leaves_a_full_room_the_master_gives_the_last_player_slot_2()
    {
        _lobby.CreateRoom("Three", dropOption: 1);
        var second = _lobby.PeerIn("Three", "A");
        var third = _lobby.PeerIn("Three", "B");
        _lobby.Until(() => Slots()[2] == "3 :  B", "full");

        second.Disconnect();
        // B is a plain room client that published position 2 once and does not renumber itself, so
        // a 1 in its own properties must have been written by the master.
        _lobby.Until(() => third.LocalPlayer!["PlayerPos"].AsInt == 1, "renumbered");
        // The peer and the menu learn of the change at different moments, so the redrawn list
        // needs its own wait.
        _lobby.Until(() => Slots()[1] == "2 :  B" && Slots()[2] == "3 :  ----------", "list redrawn");
        Assert.False(Ui.StartGameButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void When_the_master_leaves_the_joiner_becomes_master_and_leaving_returns_to_the_online_menu()
    {
        var host = _lobby.PeerHost("Handover", 2, "Kai");
        _lobby.GoOnline();
        Menu.JoinNetworkRoom("Handover", "Joining...");
        _lobby.Until(() => Ui.TiltMasterClient!.Value == "CLIENT", "client");

        // The host leaves the room but stays connected, so the room lives on with Nova as its only
        // member.
        host.LeaveRoom();
        _lobby.Until(() => Ui.TiltMasterClient!.Value == "MASTER", "master now");
        Assert.True(_lobby.Service.IsMasterClient);

        Menu.LeaveRoom();
        Assert.Equal("LEAVING ROOM ...", Ui.loadingText!.Value);
        // The loading panel must be gone as well, or the menu would count as reached while still
        // covered.
        _lobby.Until(() => Ui.Panels.Menu!.ActiveSelf && !Ui.Panels.Loading!.ActiveSelf, "online menu");
        Assert.Null(_lobby.Service.Room);
    }

    [Fact]
    public void A_refused_connection_logs_its_cause_and_the_log_leads_out_of_the_lobby()
    {
        // The fixture's server keeps its own key and only the client gets this one, so the
        // connection is rejected. GoOnline is avoided because it waits for the online menu, which
        // would time out here.
        using var refused = new LobbyFixture(key: "not the key");
        refused.Menu.SelectGameMode(3);
        refused.Menu.ConnectNetwork(1);
        Assert.Equal("CONNECTING...", refused.Ui.loadingText!.Value);
        refused.Until(() => refused.Ui.Panels.Log!.ActiveSelf, "log");
        Assert.Equal("Connection Error : ConnectionRejected", refused.Ui.logText!.Value);
        refused.Menu.OnLogClick();
        Assert.Equal((int)Panels.GameSettings, refused.Menu.activePanel);
        Assert.False(refused.Ui.Panels.Log!.ActiveSelf);
    }
}
