/*
 * Supplies the online lobby's wording, as constants for fixed states and titles and as small
 * functions that build labels from levels, slots, counts and error codes. Nothing here keeps
 * state, so the calls need no order. Level and slot arguments count from zero and are shown from
 * one. The two failure functions also return the panel that is to follow, so editing them can
 * alter where the player ends up, not just the text.
 */
using System.Globalization;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Multiplayer;

/// <summary>The lobby's fixed texts and the ones it builds from room data.</summary>
public static class LobbyText
{
    public const string Connecting = "CONNECTING...";
    public const string EnteringLobby = "ENTERING LOBBY...";
    public const string CreatingServer = "CREATING SERVER...";
    public const string Joining = "Joining...";
    public const string JoiningRoom = "JOINING ROOM...";
    public const string LeavingRoom = "LEAVING ROOM ...";
    public const string WrongPassword = "Wrong password !";
    /// <summary>
    /// JoinFailed spells the same words as its own literal, so a change here does not reach that
    /// message.
    /// </summary>
    public const string NameTaken = "Player Name Already Exists: ";
    public const string Full = "FULL";
    /// <summary>
    /// RoomListEntry.GetInfo shows this for a closed room even when it is also full, because it
    /// tests IsOpen first.
    /// </summary>
    public const string Running = "RUNNING";
    public const string Master = "MASTER";
    public const string WaitingForPlayers = "WAITING FOR PLAYERS...";
    public const string WaitingForMaster = "WAITING FOR THE HOST TO START...";
    public const string Client = "CLIENT";

    public const string OnlineTitle = "<color=YELLOW>ONLINE</COLOR>";
    public const string ChooseTrackTitle = "<color=YELLOW>CHOOSE TRACK</COLOR>";
    public const string RoomSettingsTitle = "<color=YELLOW>ROOM SETTINGS</COLOR>";
    public const string ReadyTitle = "<color=YELLOW>READY</COLOR>";
    public const string JoinTitle = "<color=YELLOW>JOIN</COLOR>";

    /// <summary>
    /// The invariant culture keeps numbers the same whatever the machine's regional settings.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"TRACK 3 - &lt;color=yellow&gt;DRIFT&lt;/color&gt;" for level 2 of a drift room.</summary>
    public static string TrackLabel(int level, string mode) => "TRACK " + N(level + 1) + " - <color=yellow>" + mode + "</color>";

    /// <summary>
    /// Turns the flag into the mode word rooms publish, so level 0 with false reads TRACK 1 and
    /// RACE.
    /// </summary>
    public static string TrackLabel(int level, bool drift) => TrackLabel(level, drift ? RoomKeys.DriftRoom : RoomKeys.RaceRoom);

    /// <summary>The room list's map name: "Track " + level + 1.</summary>
    public static string MapName(int level) => "Track " + N(level + 1);

    public static string RoomName(string name) => "ROOM : <color=yellow>" + name + "</color>";

    public static string PlayersCount(int members, int max) => "PLAYERS (<color=yellow>" + N(members) + "/" + N(max) + "</color>)";

    /// <summary>
    /// Slot 0 gives "1 :  ----------", with the same number prefix as Slot so that both kinds of
    /// row line up.
    /// </summary>
    public static string EmptySlot(int slot) => N(slot + 1) + " :  ----------";

    public static string Slot(int slot, string name) => N(slot + 1) + " :  " + name;

    /// <summary>The message and follow-up panel of a failed join.</summary>
    public static (string Message, NetworkPanels Then) JoinFailed(RoomErrorCode code) => ((int)code switch
    {
        32746 => "Player Name Already Exists: ",
        32758 => "Game Dose Not Exist: ",
        32765 => "Game Full ",
        32764 => "Game Runing ",
        _ => "Error: ",
    } + N((int)code), NetworkPanels.Menu);

    /// <summary>The message and follow-up panel of a failed room creation.</summary>
    public static (string Message, NetworkPanels Then) CreateFailed(RoomErrorCode code) =>
        ((code == RoomErrorCode.RoomNameTaken ? "Room Name Already Exists: " : "Error: ") + N((int)code), NetworkPanels.Settings);

    /// <summary>
    /// The cause is appended through its own ToString, so its wording is not chosen here.
    /// </summary>
    public static string ConnectionError(RoomDisconnectCause cause) => "Connection Error : " + cause;

    public static string Disconnected(RoomDisconnectCause cause) => "Disconnected: " + cause;
}
