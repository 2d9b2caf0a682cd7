namespace Kaldrix.Online.Rooms;

/// <summary>Why a connection ended or never started; the lobby shows the name.</summary>
public enum RoomDisconnectCause
{
    None,

    /// <summary>The server did not answer the connection attempt.</summary>
    ConnectionFailed,

    /// <summary>The server refused the connection (wrong key, region or version, or full).</summary>
    ConnectionRejected,

    /// <summary>Nothing was heard from the server for too long.</summary>
    Timeout,

    /// <summary>The server closed the connection.</summary>
    ServerClosed,

    /// <summary>This client disconnected.</summary>
    ClientDisconnect,

    /// <summary>The network itself failed (no route, host not found).</summary>
    NetworkError,

    /// <summary>The server holds as many connections as it allows.</summary>
    ServerFull,

    /// <summary>The server holds as many connections from this address as it allows one address.</summary>
    AddressLimit,
}
