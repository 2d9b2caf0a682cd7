using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Online.Rooms;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.Multiplayer;

/// <summary>One row of the lobby's room list.</summary>
public sealed class RoomListEntry : Behaviour
{
    public UiText? RoomNameText, GameModeText, MapNameText, PlayersText, PingText, FullText;
    public Button? JoinButton;
    public GameObject? locked;

    /// <summary>The room this row shows.</summary>
    public RoomInfo? cacheInfo { get; private set; }

    /// <summary>Fills the row from a room of the lobby's list.</summary>
    public void GetInfo(RoomInfo room, int ping)
    {
        cacheInfo = room;
        if (RoomNameText is not null) RoomNameText.Value = room.Name;
        // A room made by a foreign client may lack the level or carry text that is no number: show "?".
        if (MapNameText is not null)
            MapNameText.Value = TryLevel(room, out int level) ? LobbyText.MapName(level) : "Track ?";
        locked?.SetActive(IsPrivate(room));
        if (GameModeText is not null) GameModeText.Value = room[RoomKeys.Mode].AsString ?? "";
        if (PlayersText is not null)
            PlayersText.Value = room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        if (PingText is not null) PingText.Value = ping.ToString(CultureInfo.InvariantCulture);

        bool joinable = room.IsOpen && room.PlayerCount < room.MaxPlayers;
        JoinButton?.GameObject.SetActive(joinable);
        FullText?.GameObject.SetActive(!joinable);
        if (FullText is not null && !joinable) FullText.Value = room.IsOpen ? LobbyText.Full : LobbyText.Running;
    }

    /// <summary>The join button: straight in for an open room, the password box for a private one.</summary>
    public void JoinRoom()
    {
        if (cacheInfo is not { } room || MainMenu.manage is not { } menu) return;
        if (room.PlayerCount >= room.MaxPlayers || !room.IsOpen) return;
        if (!IsPrivate(room)) menu.JoinNetworkRoom(room.Name, LobbyText.Joining);
        else menu.AskRoomPassword(room);
    }

    /// <summary>A room is private when the server says it holds a password (the lobby never sees the password).</summary>
    public static bool IsPrivate(RoomInfo room) => room.IsPrivate;

    public static bool TryLevel(RoomInfo room, out int level) => TryLevel(room[RoomKeys.Level], out level);

    public static bool TryLevel(RoomValue value, out int level)
    {
        level = 0;
        return value.AsString is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out level) && level >= 0;
    }
}
