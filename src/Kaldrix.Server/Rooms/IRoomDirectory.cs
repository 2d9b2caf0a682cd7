using System.Net;

namespace Kaldrix.Server.Rooms;

/// <summary>
/// Where a room server learns about the rooms other servers hold: the shards of one process share one in
/// memory (<see cref="ShardDirectory"/>), servers on several machines share one in Redis
/// (<see cref="RoomRegistry"/>). The server calls it from its own thread; a directory is used by one server.
/// </summary>
internal interface IRoomDirectory : IDisposable
{
    /// <summary>Grows whenever the other servers' rooms change.</summary>
    int Version { get; }

    /// <summary>The rooms the other servers hold in a lobby.</summary>
    IReadOnlyList<ListedRoom> Rooms(string lobby);

    /// <summary>Where another server holds the room, else null.</summary>
    IPEndPoint? Holder(string lobby, string name);

    /// <summary>
    /// The server a new room should be made on instead of this one, which has <paramref name="spare"/> room
    /// slots left; null when it is made here (or nowhere has room, and this server answers).
    /// </summary>
    IPEndPoint? PlaceNewRoom(int spare);

    /// <summary>This server's rooms and spare slots, as the others should see them.</summary>
    void Publish(IReadOnlyList<ListedRoom> rooms, int spare);

    /// <summary>Claims a room name in a lobby for this server; false when another server holds it.</summary>
    bool TryClaim(string lobby, string name);

    /// <summary>Gives a room name back once its room is gone.</summary>
    void Release(string lobby, string name);
}
