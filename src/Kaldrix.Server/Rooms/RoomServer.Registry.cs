using System.Net;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

/// <summary>Rooms across several servers through the room registry: shared lists, claimed names, redirects.</summary>
public sealed partial class RoomServer
{
    private double _nextPublish;
    private int _seenRegistryVersion;

    /// <summary>Hands this server's rooms to the registry twice a second and relists the lobbies when the others' rooms change.</summary>
    private void ShareWithRegistry(IRoomDirectory registry)
    {
        if (Now >= _nextPublish)
        {
            _nextPublish = Now + 0.5;
            var rooms = new List<ListedRoom>(_roomCount);
            foreach (var lobby in _lobbies.Values)
                foreach (var room in lobby.Values)
                    rooms.Add(new ListedRoom(room.Lobby, room.Name, room.Members.Count, room.MaxPlayers, room.IsOpen,
                        room.IsPrivate, room.LobbyProperties().ToList()));
            registry.Publish(rooms, Math.Max(0, _options.MaxRooms - _roomCount));
        }
        if (registry.Version != _seenRegistryVersion)
        {
            _seenRegistryVersion = registry.Version;
            foreach (var session in _sessions.Values)
                if (session.InLobby) _dirtyLobbies.Add(session.Lobby);
        }
    }

    /// <summary>
    /// Sends the player to the server that holds the room (join) or that the directory gives the new room
    /// to (create); false when the request is answered here.
    /// </summary>
    private bool Redirected(RoomSession session, string? roomName)
    {
        if (_options.Registry is not { } registry) return false;
        IPEndPoint? target = roomName is null
            ? registry.PlaceNewRoom(Math.Max(0, _options.MaxRooms - _roomCount))
            : registry.Holder(session.Lobby, roomName);
        if (target is null) return false;
        Send(session.Peer, _writer.Begin(MessageType.Redirect).String(target.Address.ToString()).UShort(target.Port));
        return true;
    }

    /// <summary>False when another server holds a room of this name in the lobby.</summary>
    private bool ClaimName(string lobby, string name) => _options.Registry?.TryClaim(lobby, name) ?? true;

    private void ReleaseName(string lobby, string name) => _options.Registry?.Release(lobby, name);

    /// <summary>The other servers' rooms of a lobby, for its list.</summary>
    private IReadOnlyList<ListedRoom> OtherServersRooms(string lobby) => _options.Registry?.Rooms(lobby) ?? [];
}
