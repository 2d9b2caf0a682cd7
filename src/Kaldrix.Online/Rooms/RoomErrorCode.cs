namespace Kaldrix.Online.Rooms;

/// <summary>Why the server refused to create or join a room. The numbers are what the lobby shows.</summary>
public enum RoomErrorCode
{
    /// <summary>This connection is already a member of a room.</summary>
    AlreadyInRoom = 32746,

    /// <summary>No room of that name in the region.</summary>
    RoomDoesNotExist = 32758,

    /// <summary>The room has all the players it was made for.</summary>
    RoomFull = 32765,

    /// <summary>The room was closed (its race is running).</summary>
    RoomClosed = 32764,

    /// <summary>A room of that name exists already.</summary>
    RoomNameTaken = 32766,

    /// <summary>The request broke a rule (bad name, player count, not in the lobby) or a server limit.</summary>
    InvalidRequest = 32762,

    /// <summary>The server holds as many rooms as it allows.</summary>
    ServerFull = 32763,

    /// <summary>The room is private and the password given was not its own (or none was given).</summary>
    WrongPassword = 32761,
}
