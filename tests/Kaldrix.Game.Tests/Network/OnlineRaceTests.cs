/*
 * Runs two room members, each with its own level scene, against one room server and compares what
 * they show of the same race. StartRace puts Nova (A, the master) and Kite (B) in a room, loads
 * the level on both and returns once both cars exist in both scenes; tests of late arrival load
 * the scenes one by one instead. From there a test changes a car on its owner's side and waits in
 * Until, which steps all members at real-time pace, for the other side to follow. Server and
 * members live for one test.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Network;

/// <summary>Online rooms end to end: real room server, real room services, each member on the real level scene.</summary>
public sealed class OnlineRaceTests : IDisposable
{
    private readonly OnlineRaceFixture _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Members are in joining order, so A is the host and B the second name given to Room. Neither
    /// can be used before Room has run, as the list is still empty then.
    /// </summary>
    private RoomMember A => _room.Members[0];
    private RoomMember B => _room.Members[1];

    /// <summary>
    /// Room must come first, since it connects the members and publishes the names, cars and slots
    /// that the level scene works from. Two cars per member means its own and one copy of the
    /// other's.
    /// </summary>
    private void StartRace(string kind = "RACE")
    {
        _room.Room(kind, "Nova", "Kite");
        _room.LoadLevel();
        _room.Until(() => _room.Members.All(m => m.Control.NetworkCars.Count == 2), "every car spawned everywhere");
        _room.Step(); // the newest copies' first frame
    }

    [Fact]
    public void Each_member_drives_its_own_car_on_its_grid_slot_and_sees_the_others_with_their_look()
    {
        StartRace();
        // The slots follow the published positions: 0 for Nova is the first start point, 1 for
        // Kite the second.
        foreach (var (member, slot) in new[] { (A, A.Control.startPointAI1!), (B, B.Control.startPointAI2!) })
        {
            var mine = member.Vehicle!;
            Assert.Same(member.Control.NetworkCar, mine.GameObject);
            Assert.False(mine.NetworkController);
            Assert.Equal(member.Name, mine.playerName);
            Assert.True(Vector3.Distance(slot.Position, mine.Transform.Position) < 3f, $"{member.Name}'s car is on its slot");
            Assert.Same(mine, member.Control.myCarCamera!.playerCar);
        }
        // The copies are drawn from the owner's published description, not from the viewer's store.
        var copyOfB = B.CopyIn(A);
        Assert.True(copyOfB.carController!.NetworkController);
        Assert.False(copyOfB.CarisMine);
        Assert.Equal("Kite", copyOfB.carController.playerName);
        // The fixture publishes a body red of 0.1 + 0.2 * i, so Kite (i = 1) has 0.3 and Nova (i =
        // 0) 0.1. Different values show that a copy wears its owner's colour and not the viewer's.
        Assert.Equal(0.3f, copyOfB.GetComponent<VehicleProperties>()!.currentBodyColor.R, 3);
        Assert.Equal("KITE", copyOfB.GetComponent<VehicleProperties>()!.currentPlate);
        Assert.Equal(0.1f, A.CopyIn(B).GetComponent<VehicleProperties>()!.currentBodyColor.R, 3);
        // The driving model follows the room's kind: RACE gives SemiArcade here, and DRIFT gives
        // Drift in a test below.
        Assert.Equal(BehaviorType.SemiArcade, CarPhysicsSettings.Instance.behaviorType);
    }

    [Fact]
    public void The_race_starts_together_copies_follow_positions_are_live_and_the_first_finish_ends_it_for_all()
    {
        StartRace();
        _room.Until(() => _room.Members.All(m => m.Control.StartingCountdown), "the agreed start");
        // Only the master counts confirmations; the others may have loaded after its call.
        Assert.Equal(2, A.Control.loadedPlayers);
        // Equal to the last digit, because both hold the one start time agreed in the room instead
        // of each noting its own clock.
        Assert.Equal(A.Control.startTimestamp, B.Control.startTimestamp);
        // The state is already RACING while the countdown still runs, so RACING alone does not
        // mean that the cars may go.
        Assert.All(_room.Members, m => Assert.Equal(RaceState.RACING, m.Control.state));
        Assert.All(_room.Members, m => Assert.Equal(2, m.Ui.networkCarControllers.Count));
        Assert.True(A.Ui.minimapPoints.AICars[0].GameObject.ActiveSelf);
        Assert.Same(B.CopyIn(A).Transform, A.Ui.minimapPoints.AICars[0].target);

        // The owner moves its car: the copy on the other device follows it there.
        var body = A.Vehicle!.GetComponent<Rigidbody>()!;
        var target = body.Position + A.Vehicle.Transform.Forward * 8f;
        body.Position = target;
        // The limit is well under the 8 m the car was moved, and it is measured to the car's
        // current place because the car may go on moving.
        _room.Until(() => Vector3.Distance(A.CopyIn(B).Transform.Position, A.Vehicle.Transform.Position) < 1.5f, "the copy follows its owner");

        // Kite pulls ahead: both devices rank it first.
        B.Vehicle!.GetComponent<AIVehicle>()!.Enabled = false;
        B.Vehicle.posDist = 5000f;
        // Each device ranks its own player, so the two numbers must differ: 2 on Nova's side and 1
        // on Kite's.
        _room.Until(() => A.Ui.playerRank == 2 && B.Ui.playerRank == 1, "live positions");
        // A row's text begins with the name and a line break. Including the break keeps a longer
        // name with the same beginning from matching.
        Assert.StartsWith("Kite\n", A.Ui.panels.gamePlay.playersRank[0].status.Value);
        Assert.StartsWith("Nova\n", A.Ui.panels.gamePlay.playersRank[1].status.Value);
        Assert.False(A.Ui.panels.gamePlay.playersRank[2].pos.GameObject.ActiveSelf);

        // Kite crosses the line: the room finishes together and everybody gets results.
        B.Vehicle.playerGameFinished = true;
        _room.Until(() => _room.Members.All(m => m.Control.state == RaceState.FINISHED), "the finish call");
        Assert.True(B.Ui.panels.gamePlay.gameFinishedBar.ActiveSelf);
        Assert.Equal(A.Control.finishTimestamp, B.Control.finishTimestamp);
        // The results come after the FINISHED state, so they need a wait of their own.
        _room.Until(() => _room.Members.All(m => m.Ui.gameFinished), "results on every device");
        foreach (var m in _room.Members)
        {
            var results = m.Ui.panels.gameFinish;
            Assert.True(results.root.ActiveSelf);
            Assert.True(results.onlineUI.ActiveSelf);
            Assert.Equal("RACE", results.DRText.Value);
            Assert.Equal(["Kite", "Nova"], results.finishPlayers.Take(2).Select(r => r.finishName.Value));
        }
        // On Kite's device the first row is its own: it has the cup and full opacity, while Nova's
        // row is dimmed to half.
        Assert.True(B.Ui.panels.gameFinish.finishPlayers[0].finishCup.ActiveSelf);
        Assert.Equal(1f, B.Ui.panels.gameFinish.finishPlayers[0].root.Alpha);
        Assert.Equal(0.5f, B.Ui.panels.gameFinish.finishPlayers[1].root.Alpha);
    }

    [Fact]
    public void A_member_who_leaves_loses_its_car_and_a_lost_server_shows_the_connection_lost_panel()
    {
        StartRace("DRIFT");
        Assert.Equal(BehaviorType.Drift, CarPhysicsSettings.Instance.behaviorType);
        _room.Until(() => _room.Members.All(m => m.Control.StartingCountdown), "the agreed start");
        // Fetched while the copy still exists: after the leave it could no longer be looked up,
        // and the reference is needed to see that it was destroyed.
        var copyOfB = B.CopyIn(A);

        // Leaving as inactive must still take the car away from the others.
        B.Service.LeaveRoom(becomeInactive: true);
        _room.Until(() => A.Control.NetworkCars.Count == 1, "the leaver's car goes");
        _room.Step();
        Assert.True(copyOfB.GameObject.IsDestroyed);
        // Its row stays, in red, with its last progress.
        Assert.Equal(2, A.Ui.networkCarControllers.Count);
        var row = A.Ui.panels.gamePlay.playersRank.Single(r => r.status.Value.StartsWith("Kite\n", StringComparison.Ordinal));
        Assert.Equal(new Color(1f, 0f, 0f), row.status.Color);

        // Goes through the fixture, which remembers that the server is gone and does not dispose
        // it a second time.
        _room.StopServer();
        _room.Until(() => A.Ui.connectionLost, "the connection drop");
        _room.Step();
        // Checked in the hierarchy, so a hidden parent would fail it too: the panel has to stay
        // visible although the gameplay root is switched off.
        Assert.True(A.Ui.panels.gamePlay.connectionLostPanel.ActiveInHierarchy);
        Assert.False(A.Ui.panels.gamePlay.root.ActiveSelf);
    }

    [Fact]
    public void A_member_whose_scene_is_ready_8_s_late_joins_the_running_race_and_gets_results()
    {
        _room.Room("RACE", "Nova", "Kite");
        // Loads only the master's scene. Kite is in the room with its details published but has no
        // level yet, so the master faces a member that does not report ready.
        A.LoadLevel(0);
        var wait = System.Diagnostics.Stopwatch.StartNew();
        // The master does not wait for the slow member: its race runs before the other scene is ready.
        _room.Until(() => wait.Elapsed.TotalSeconds >= 8 && A.Control.state == RaceState.RACING, "the master's race runs");

        B.LoadLevel(1);
        _room.Until(() => B.Control.state == RaceState.RACING, "the late member joins the race");
        // The latecomer takes over the start time the room already has; a new one would put its
        // race clock some 8 seconds behind.
        Assert.Equal(A.Control.startTimestamp, B.Control.startTimestamp);
        // Both cars must be ranked on both devices before the finish, so that the results have two
        // names to list.
        _room.Until(() => _room.Members.All(m => m.Ui.networkCarControllers.Count == 2), "both cars ranked everywhere");

        B.Vehicle!.GetComponent<AIVehicle>()!.Enabled = false;
        B.Vehicle.playerGameFinished = true;
        _room.Until(() => _room.Members.All(m => m.Ui.gameFinished), "results on every device");
        Assert.All(_room.Members, m => Assert.Equal(["Kite", "Nova"], m.Ui.panels.gameFinish.finishPlayers.Take(2).Select(r => r.finishName.Value)));
    }

    [Fact]
    public void A_member_whose_scene_is_ready_during_the_countdown_joins_it_where_the_room_is_and_goes_with_the_room()
    {
        _room.Room("RACE", "Nova", "Kite");
        A.LoadLevel(0);
        // The master starts without the slow member; the countdown's "3" (two seconds in) has come and gone.
        _room.Until(() => A.Control.state == RaceState.RACING && A.Service.ServerTime >= A.Control.startTimestamp + 3.2,
            "the master's countdown is past its first number");

        B.LoadLevel(1);
        _room.Until(() => B.Control.StartingCountdown, "the late member's countdown");
        _room.Step();
        // Not a 3-2-1 of its own: the number the room is on, or GO when the room's has passed.
        Assert.Contains(B.Ui.panels.gameStart.startTimeUI.Value, new[] { "2", "1", "GO" });
        _room.Until(() => B.Ui.gameStarted, "the late member's GO");
        // Measured on the server's clock from the shared start. This is a lower bound only: a slow
        // load may make the member go later than 5 s, but it must not go before the room, give or
        // take 0.05 s.
        double room = B.Service.ServerTime - B.Control.startTimestamp;
        Assert.True(room >= 5 - 0.05, $"the late member went {room:0.00} s after the start, before the room's GO at 5 s");
    }

    [Fact]
    public void A_close_finish_is_ranked_by_finish_time_on_every_device_and_only_the_own_row_has_a_cup()
    {
        StartRace();
        _room.Until(() => _room.Members.All(m => m.Control.state == RaceState.RACING), "the race");
        // The trackers go off on both cars, so that the distances set by hand below can stand.
        foreach (var m in _room.Members) m.Vehicle!.GetComponent<AIVehicle>()!.Enabled = false;
        // Kite crosses first; Nova a few frames later, but its car stops further past the line.
        B.Vehicle!.posDist = 2000f;
        B.Vehicle.playerGameFinished = true;
        // Step keeps to 60 frames a second at most, so six of them put at least a tenth of a
        // second between the two finishes.
        for (int i = 0; i < 6; i++) _room.Step();
        // Half a metre further than Kite's 2000. Ranking by distance would put Nova first, so the
        // order below can only come from the finish times.
        A.Vehicle!.posDist = 2000.5f;
        A.Vehicle.playerGameFinished = true;
        // Results are judged only when both devices know both times; with one missing, the order
        // could not yet be decided by time.
        _room.Until(() => _room.Members.All(m => m.Control.raceClock!.FinishTimes.Count == 2), "both finish times everywhere");
        _room.Until(() => _room.Members.All(m => m.Ui.gameFinished), "results on every device");

        foreach (var m in _room.Members)
        {
            var rows = m.Ui.panels.gameFinish.finishPlayers;
            Assert.Equal(["Kite", "Nova"], rows.Take(2).Select(r => r.finishName.Value));
            int own = m == B ? 0 : 1;
            // Collects the index of every row with a cup and compares it with one expected index,
            // so a missing cup, a second one or one on the wrong row all fail.
            Assert.Equal([own], Enumerable.Range(0, rows.Length).Where(i => rows[i].finishCup.ActiveSelf));
        }
        Assert.Equal((2, 1), (A.Ui.playerRank, B.Ui.playerRank));
    }

    [Fact]
    public void Another_members_car_carries_a_name_tag_and_ones_own_does_not()
    {
        StartRace();
        _room.Until(() => _room.Members.All(m => m.Control.state == RaceState.RACING), "the race");
        var tags = A.Ui.panels.gamePlay.onlineUI.GetComponentInChildren<Kaldrix.Game.Multiplayer.NameTags>()!;
        // Kite drives up in front of Nova's camera.
        B.Vehicle!.GetComponent<AIVehicle>()!.Enabled = false;
        B.Vehicle.GetComponent<Rigidbody>()!.Position = A.Vehicle!.Transform.Position + A.Vehicle.Transform.Forward * 15f;
        // TagOf gives null as long as the car has no tag, so the wait ends with the first frame
        // that shows one.
        _room.Until(() => tags.TagOf(B.CopyIn(A)) is not null, "Kite's tag shows over its car");
        var tag = tags.TagOf(B.CopyIn(A))!;
        Assert.Equal("Kite", tag.GameObject.GetComponentInChildren<Kaldrix.Engine.UI.Text>()!.Value);
        // Nova's own car is picked from its car list by CarisMine, and it must have no tag
        // although it is in the same list as Kite's copy.
        Assert.Null(tags.TagOf(A.Control.NetworkCars.Values.Single(s => s.CarisMine)));

        // The tag sits over the car: above its middle on screen.
        var camera = Kaldrix.Engine.Camera.MainOf(A.Host)!;
        // Each member runs on its own host, so the camera has to be Nova's for the screen position
        // to match Nova's tags.
        var car = camera.WorldToScreenPoint(B.CopyIn(A).Transform.Position);
        var rect = tag.ScreenRect;
        Assert.InRange(car.X, rect.X, rect.X + rect.Width);
        // Screen Y grows downwards, so the tag's bottom edge is Y plus height, and a value no
        // greater than the car's Y means that the tag is above it.
        Assert.True(rect.Y + rect.Height <= car.Y, $"tag bottom {rect.Y + rect.Height} over the car at {car.Y}");

        // A member who leaves takes its tag along.
        B.Service.LeaveRoom(becomeInactive: true);
        _room.Until(() => tags.Transform.ChildCount == 0, "the leaver's tag goes");
    }

    [Fact]
    public void Pausing_online_keeps_the_race_going_and_its_menu_leaves_the_room_while_the_others_race_on()
    {
        StartRace();
        _room.Until(() => _room.Members.All(m => m.Control.state == RaceState.RACING), "the race");
        A.Do(A.Ui.PauseGame);
        // Ten frames give a pause time to show any effect on the race or the connection before
        // both are checked.
        for (int i = 0; i < 10; i++) _room.Step();
        Assert.True(A.Ui.panels.gamePuased.root.ActiveSelf);
        // Time must keep running behind the pause menu, because the other member's race goes on.
        Assert.Equal(1f, Kaldrix.Engine.Time.TimeScale);
        Assert.True(A.Service.InRoom);

        A.Do(A.Ui.MainMenu);
        _room.Until(() => B.Service.Room!.PlayerCount == 1 && B.Control.NetworkCars.Count == 1, "the leaver is gone for the others");
        // Leaving by the menu is not a lost connection: Kite becomes master and races on, without
        // the connection-lost panel.
        Assert.False(A.Service.InRoom);
        Assert.True(B.Service.IsMasterClient);
        Assert.Equal(RaceState.RACING, B.Control.state);
        Assert.False(B.Ui.connectionLost);
    }

    [Fact]
    public void Resuming_from_the_online_pause_brings_the_race_back_and_the_car_races_on_in_the_room()
    {
        StartRace();
        _room.Until(() => _room.Members.All(m => m.Control.state == RaceState.RACING), "the race");
        A.Do(A.Ui.PauseGame);
        for (int i = 0; i < 10; i++) _room.Step();
        A.Do(A.Ui.ResumeGame);
        _room.Step();

        // Resuming has to undo the whole pause: its panel and blur go, and both the gameplay and
        // the start panels come back.
        Assert.False(A.Ui.panels.gamePuased.root.ActiveSelf);
        Assert.True(A.Ui.panels.gamePlay.root.ActiveSelf);
        Assert.True(A.Ui.panels.gameStart.root.ActiveSelf);
        Assert.False(A.Ui.BlurWanted);
        Assert.Equal(1f, Kaldrix.Engine.Time.TimeScale);
        Assert.True(A.Service.InRoom);
        Assert.Equal(RaceState.RACING, A.Control.state);
        Assert.True(A.Vehicle!.canControl);
        // Nova's car still streams: moved on, Kite sees it there.
        A.Vehicle.GetComponent<AIVehicle>()!.Enabled = false;
        var to = A.Vehicle.Transform.Position + A.Vehicle.Transform.Forward * 15f;
        A.Vehicle.GetComponent<Rigidbody>()!.Position = to;
        // Compared with the fixed target, not with the car's current place, so the copy must
        // really get to where the car was put, 15 m ahead.
        _room.Until(() => Vector3.Distance(A.CopyIn(B).Transform.Position, to) < 3f, "Nova's car where it went, on Kite's screen");
        _room.Until(() => A.Ui.networkCarControllers.Count == 2, "both cars ranked after the resume");
    }

    /// <summary>
    /// A valid name is "Car" and a positive number, and the result is that number minus one: "Car5"
    /// gives 4. Anything else gives -1: zero, no digits, a small c, trailing letters, a sign, or a
    /// number too big for an int, which must not throw.
    /// </summary>
    [Theory]
    [InlineData("Car1", 0)]
    [InlineData("Car5", 4)]
    [InlineData("Car35", 34)]
    [InlineData("Car0", -1)]
    [InlineData("Car", -1)]
    [InlineData("car5", -1)]
    [InlineData("Car5x", -1)]
    [InlineData("Car-5", -1)]
    [InlineData("Car99999999999", -1)]
    public void Networked_template_names_map_to_car_numbers(string template, int car) =>
        Assert.Equal(car, AIControl.CarNumberOf(template));
}
