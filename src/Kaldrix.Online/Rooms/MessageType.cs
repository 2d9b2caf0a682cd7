namespace Kaldrix.Online.Rooms;

/// <summary>First byte of every room packet.</summary>
public enum MessageType : byte
{
    // Client to server.
    JoinLobby = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    LeaveRoom = 4,
    SetRoomProperties = 5,
    SetPlayerProperties = 6,
    SetRoomOpen = 7,
    Call = 8,
    Instantiate = 9,
    DestroyObject = 10,
    Stream = 11,
    TimeRequest = 12,

    // Server to client.
    Welcome = 64,
    LobbyJoined = 65,
    RoomList = 66,
    RoomJoined = 67,
    JoinFailed = 68,
    CreateFailed = 69,
    PlayerEntered = 70,
    PlayerLeft = 71,
    MasterChanged = 72,
    PlayerPropertiesChanged = 73,
    RoomPropertiesChanged = 74,
    RoomOpenChanged = 75,
    CallReceived = 76,
    ObjectCreated = 77,
    ObjectDestroyed = 78,
    StreamReceived = 79,
    TimeReply = 80,
    LeftRoom = 81,
    /// <summary>Another server holds the room asked for (or has room for it): ask there.</summary>
    Redirect = 82,
    /// <summary>
    /// Stream updates relayed together to one member: each an object id, the server time it was relayed
    /// at and its payload, up to the end of the packet.
    /// </summary>
    StreamsReceived = 83,
}
