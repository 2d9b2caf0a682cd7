/*
 * Creates, joins, leaves and lists rooms, grouped by lobby. CreateRoom and JoinRoom turn a request
 * into a refusal code or a call to Enter, which gives the session its actor number and sends it
 * the room's state; LeaveCurrentRoom undoes that and removes a room left empty. Changes that a
 * lobby would show are noted in _dirtyLobbies, and FlushRoomLists later sends fresh lists to lobby
 * sessions that are not in a room. Messages are built in the shared _writer, so one has to be sent
 * before the next is begun.
 */
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

// The room directory: the one place rooms are made, found, joined, left and listed.
public sealed partial class RoomServer
{
    private void CreateRoom(RoomSession session, ref PacketReader reader)
    {
        string requested = reader.String(RoomLimits.MaxStringBytes);
        int maxPlayers = reader.Byte();
        string password = reader.String(RoomLimits.MaxStringBytes);
        var properties = reader.Properties();
        var lobbyKeys = reader.Strings(RoomLimits.MaxProperties, RoomLimits.MaxKeyBytes);
        reader.End();

        RoomErrorCode? refusal = null;
        string? name = RoomNames.NormaliseRoomName(requested);
        // Zero stands for the server's own maximum and is replaced before the range check below
        // sees it.
        if (maxPlayers == 0) maxPlayers = _options.MaxPlayersPerRoom;
        var rooms = LobbyRooms(session.Lobby);
        // The first check that fails decides the refusal. ClaimName stays last: once it succeeds
        // the name is held, and a refusal after it would leave a claim that no room's end
        // releases. When Redirected returns true the request ends with no reply from here.
        if (session.Room is not null) refusal = RoomErrorCode.AlreadyInRoom;
        else if (name is null || maxPlayers < RoomLimits.MinPlayers || maxPlayers > _options.MaxPlayersPerRoom)
            refusal = RoomErrorCode.InvalidRequest;
        else if (rooms.Keys.Any(taken => RoomNames.SameName(taken, name))) refusal = RoomErrorCode.RoomNameTaken;
        else if (Redirected(session, null)) return;
        else if (_roomCount >= _options.MaxRooms) refusal = RoomErrorCode.ServerFull;
        else if (!ClaimName(session.Lobby, name)) refusal = RoomErrorCode.RoomNameTaken;
        if (refusal is { } code)
        {
            Send(session.Peer, _writer.Begin(MessageType.CreateFailed).Int((int)code));
            return;
        }

        // Keys only the server writes are not taken from a client, the empty one (an old password field) included.
        var room = new ServerRoom(session.Lobby, name!, maxPlayers, lobbyKeys.Where(k => !ServerKeys.IsReserved(k)).ToList(), password);
        // A null value means removal in Merge, so in a new room's table it has nothing to act on
        // and is skipped.
        foreach (var (key, value) in properties)
            if (!value.IsNull && !ServerKeys.IsReserved(key)) room.Properties[key] = value;
        rooms.Add(room.Name, room);
        // Counts rooms across the lobbies for the MaxRooms check, so it must stay paired with the
        // decrement in LeaveCurrentRoom.
        _roomCount++;
        Enter(session, room, created: true);
    }

    private void JoinRoom(RoomSession session, string name, string password)
    {
        RoomErrorCode? refusal = null;
        var rooms = LobbyRooms(session.Lobby);
        // The name must match exactly here, while CreateRoom compares with SameName. Redirected is
        // asked only when this lobby has no such room. The password is checked before openness and
        // size, so a wrong one gets WrongPassword even when the room is closed or full.
        if (session.Room is not null) refusal = RoomErrorCode.AlreadyInRoom;
        else if (!rooms.TryGetValue(name, out var found) && Redirected(session, name)) return;
        else if (found is null) refusal = RoomErrorCode.RoomDoesNotExist;
        else if (found.IsPrivate && !PasswordMatches(found.Password, password)) refusal = RoomErrorCode.WrongPassword;
        else if (!found.IsOpen) refusal = RoomErrorCode.RoomClosed;
        else if (found.Members.Count >= found.MaxPlayers) refusal = RoomErrorCode.RoomFull;
        if (refusal is { } code)
        {
            Send(session.Peer, _writer.Begin(MessageType.JoinFailed).Int((int)code));
            return;
        }
        Enter(session, rooms[name], created: false);
    }

    /// <summary>
    /// Takes a time that does not depend on where the bytes first differ; byte arrays of different
    /// length give false at once.
    /// </summary>
    private static bool PasswordMatches(string expected, string given) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(expected), System.Text.Encoding.UTF8.GetBytes(given));

    private void Enter(RoomSession session, ServerRoom room, bool created)
    {
        session.Room = room;
        // Numbers only count up within a room, so a finish time kept under a departed member's
        // number cannot be taken for a later member's.
        session.ActorNumber = room.NextActor++;
        session.Properties.Clear();
        room.Members.Add(session);
        // Tested after the add, so a count of one means the first member, who becomes master.
        if (room.Members.Count == 1) room.MasterActor = session.ActorNumber;

        // The newcomer is left out because the RoomJoined message below already lists it among the
        // members.
        _writer.Begin(MessageType.PlayerEntered).Int(session.ActorNumber).Properties(session.Properties);
        SendToRoom(room, _writer, except: session);

        _writer.Begin(MessageType.RoomJoined).Bool(created).String(room.Name).Byte((byte)room.MaxPlayers)
            .Bool(room.IsOpen).Int(session.ActorNumber).Int(room.MasterActor).Double(Now)
            .Properties(room.Properties).Strings(room.LobbyKeys);
        _writer.UShort(room.Members.Count);
        foreach (var member in room.Members)
            _writer.Int(member.ActorNumber).Properties(member.Properties);
        _writer.UShort(room.Objects.Count);
        foreach (var obj in room.Objects.Values) WriteObject(_writer, obj);
        Send(session.Peer, _writer);
        _dirtyLobbies.Add(room.Lobby);
    }

    /// <summary>
    /// Takes a member out of its room: its objects go, the others hear it left, and when it was the master
    /// the longest-standing member takes over. An empty room is removed.
    /// </summary>
    private void LeaveCurrentRoom(RoomSession session)
    {
        var room = session.Room;
        if (room is null) return;
        room.Members.Remove(session);
        session.Room = null;
        // Kept before it is zeroed: the object clean-up, the master check and PlayerLeft still
        // need it.
        int actor = session.ActorNumber;
        session.ActorNumber = 0;
        session.Properties.Clear();
        _dirtyLobbies.Add(room.Lobby);

        if (room.Members.Count == 0)
        {
            LobbyRooms(room.Lobby).Remove(room.Name);
            ReleaseName(room.Lobby, room.Name);
            _roomCount--;
            return;
        }
        // ToList fixes the set of objects first, so the loop can remove from Objects without
        // disturbing what it walks over.
        foreach (var obj in room.Objects.Values.Where(o => o.Owner == actor).ToList())
        {
            room.Objects.Remove(obj.Id);
            SendToRoom(room, _writer.Begin(MessageType.ObjectDestroyed).Int(obj.Id));
        }
        // Enter appends to Members, so index 0 is the longest-standing one left. With members 1, 2
        // and 3 and master 1 leaving, 2 takes over and the others receive PlayerLeft with 1 and 2.
        if (room.MasterActor == actor) room.MasterActor = room.Members[0].ActorNumber;
        SendToRoom(room, _writer.Begin(MessageType.PlayerLeft).Int(actor).Int(room.MasterActor));
    }

    /// <summary>
    /// Makes the lobby's table on first use, so callers need no null check; the table stays when
    /// its last room goes.
    /// </summary>
    private Dictionary<string, ServerRoom> LobbyRooms(string lobby)
    {
        if (!_lobbies.TryGetValue(lobby, out var rooms))
            _lobbies[lobby] = rooms = new Dictionary<string, ServerRoom>(StringComparer.Ordinal);
        return rooms;
    }

    private void FlushRoomLists()
    {
        if (_dirtyLobbies.Count == 0) return;
        foreach (string lobby in _dirtyLobbies)
        {
            // Leaves the finished list in _writer for the loop below to send, so nothing in
            // between may begin another message.
            WriteRoomList(lobby);
            foreach (var session in _sessions.Values)
                if (session.InLobby && session.Room is null && session.Lobby == lobby) Send(session.Peer, _writer);
        }
        _dirtyLobbies.Clear();
    }

    /// <summary>The lobby's rooms as the lobby sees them: a private room says it is private, never its password.</summary>
    private PacketWriter WriteRoomList(string lobby)
    {
        var rooms = LobbyRooms(lobby);
        var others = OtherServersRooms(lobby);
        int count = Math.Min(rooms.Count, RoomLimits.MaxListedRooms);
        // This server's rooms come first and the others fill what remains. With a limit of 100, 70
        // rooms here and 50 elsewhere would list 70 and 30. The sum is written ahead of the
        // entries, so both loops must write exactly these counts, with the same fields in the same
        // order.
        int otherCount = Math.Min(others.Count, RoomLimits.MaxListedRooms - count);
        _writer.Begin(MessageType.RoomList).UShort(count + otherCount);
        foreach (var room in rooms.Values.Take(count))
        {
            _writer.String(room.Name).Byte((byte)room.Members.Count).Byte((byte)room.MaxPlayers).Bool(room.IsOpen)
                .Bool(room.IsPrivate).Properties(room.LobbyProperties());
        }
        foreach (var room in others.Take(otherCount))
            _writer.String(room.Name).Byte((byte)room.Members).Byte((byte)room.MaxPlayers).Bool(room.IsOpen)
                .Bool(room.IsPrivate).Properties(room.Properties);
        return _writer;
    }
}
