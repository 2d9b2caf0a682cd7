using System.Numerics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Platform;

/// <summary>
/// The multiplayer service as the game calls it: regions, lobby, rooms with properties, player
/// properties, remote calls by name, networked objects, per-object streams and the room clock. Every
/// event is raised on the game's main loop between frames.
/// </summary>
public interface IRoomService
{
    bool IsConnected { get; }

    /// <summary>True while a connection attempt is under way.</summary>
    bool IsConnecting { get; }

    bool InLobby { get; }
    bool InRoom { get; }

    /// <summary>The name this player goes by in rooms (the account's display name).</summary>
    string LocalName { get; set; }

    /// <summary>Round trip to the service in milliseconds.</summary>
    int Ping { get; }

    /// <summary>The shared room clock in seconds.</summary>
    double ServerTime { get; }

    IReadOnlyList<RoomInfo> RoomList { get; }
    CurrentRoom? Room { get; }
    RoomPlayer? LocalPlayer { get; }
    bool IsMasterClient { get; }

    /// <summary>Connects to a region's lobby server; refused (false) while a connection exists or is under way.</summary>
    bool ConnectToRegion(string region, string appVersion);

    /// <summary>Connects with the configured default region; refused (false) while a connection exists or is under way.</summary>
    bool ConnectUsingSettings(string appVersion);

    void Disconnect();
    void JoinLobby();
    /// <summary>Makes a room; a non-empty password makes it private (the server keeps it; the lobby sees a lock).</summary>
    void CreateRoom(string name, int maxPlayers, IReadOnlyDictionary<string, RoomValue> properties,
        IReadOnlyCollection<string> lobbyKeys, string password = "");

    /// <summary>Joins a room by name; a private room's password is checked by the server.</summary>
    void JoinRoom(string name, string password = "");

    /// <summary>Leaves the room; a player who leaves inactive may not come back to the same seat (rooms here keep none).</summary>
    void LeaveRoom(bool becomeInactive);

    void SetPlayerProperties(RoomPlayer player, IReadOnlyDictionary<string, RoomValue> properties);
    void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> properties);
    void SetRoomOpen(bool open);
    void Call(CallTarget target, int objectId, string name, params ReadOnlySpan<RoomValue> arguments);
    void Instantiate(string template, Vector3 position, Quaternion rotation, IReadOnlyDictionary<string, RoomValue>? data = null);
    void DestroyObject(int objectId);
    void SendStream(int objectId, ReadOnlySpan<byte> payload);

    event Action? ConnectedToMaster;
    event Action<RoomDisconnectCause>? FailedToConnect;
    event Action<RoomDisconnectCause>? ConnectionLost;
    event Action? JoinedLobby;
    event Action? RoomListUpdated;
    event Action? CreatedRoom;
    event Action? JoinedRoom;
    event Action<RoomErrorCode>? CreateRoomFailed;
    event Action<RoomErrorCode>? JoinRoomFailed;
    event Action? LeftRoom;
    event Action<RoomPlayer>? PlayerEntered;
    event Action<RoomPlayer>? PlayerLeft;
    event Action<RoomPlayer>? MasterClientSwitched;
    event Action<RoomPlayer, IReadOnlyDictionary<string, RoomValue>>? PlayerPropertiesChanged;
    event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesChanged;
    event Action<RoomCall>? CallReceived;
    event Action<NetworkObjectInfo>? ObjectCreated;
    event Action<NetworkObjectInfo>? ObjectDestroyed;
    event StreamHandler? StreamReceived;
}
