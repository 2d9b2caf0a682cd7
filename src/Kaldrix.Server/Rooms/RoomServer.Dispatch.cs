using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

public sealed partial class RoomServer
{
    private void Dispatch(RoomSession session, ref PacketReader reader)
    {
        var type = reader.Type();
        switch (type)
        {
            case MessageType.JoinLobby:
                reader.End();
                session.InLobby = true;
                Send(session.Peer, _writer.Begin(MessageType.LobbyJoined));
                if (session.Room is null) Send(session.Peer, WriteRoomList(session.Lobby));
                break;
            case MessageType.CreateRoom:
                CreateRoom(session, ref reader);
                break;
            case MessageType.JoinRoom:
                string name = reader.String(RoomLimits.MaxStringBytes);
                reader.End();
                JoinRoom(session, name);
                break;
            case MessageType.LeaveRoom:
                reader.End();
                if (session.Room is null) break;
                LeaveCurrentRoom(session);
                Send(session.Peer, _writer.Begin(MessageType.LeftRoom));
                break;
            case MessageType.SetRoomProperties:
                SetRoomProperties(session, ref reader);
                break;
            case MessageType.SetPlayerProperties:
                SetPlayerProperties(session, ref reader);
                break;
            case MessageType.SetRoomOpen:
                bool open = reader.Bool();
                reader.End();
                SetRoomOpen(session, open);
                break;
            case MessageType.Call:
                RelayCall(session, ref reader);
                break;
            case MessageType.Instantiate:
                Instantiate(session, ref reader);
                break;
            case MessageType.DestroyObject:
                int id = reader.Int();
                reader.End();
                DestroyObject(session, id);
                break;
            case MessageType.Stream:
                RelayStream(session, ref reader);
                break;
            case MessageType.TimeRequest:
                double sent = reader.Double();
                reader.End();
                Send(session.Peer, _writer.Begin(MessageType.TimeReply).Double(sent).Double(Now), DeliveryMethod.Unreliable);
                break;
            default:
                throw new ProtocolException($"unknown message {(byte)type}");
        }
    }

    private void CreateRoom(RoomSession session, ref PacketReader reader)
    {
        string requested = reader.String(RoomLimits.MaxStringBytes);
        int maxPlayers = reader.Byte();
        var properties = reader.Properties();
        var lobbyKeys = reader.Strings(RoomLimits.MaxProperties, RoomLimits.MaxKeyBytes);
        reader.End();

        RoomErrorCode? refusal = null;
        string? name = RoomNames.NormaliseRoomName(requested);
        if (maxPlayers == 0) maxPlayers = _options.MaxPlayersPerRoom;
        var rooms = LobbyRooms(session.Lobby);
        if (session.Room is not null) refusal = RoomErrorCode.AlreadyInRoom;
        else if (name is null || maxPlayers < RoomLimits.MinPlayers || maxPlayers > _options.MaxPlayersPerRoom)
            refusal = RoomErrorCode.InvalidRequest;
        else if (rooms.ContainsKey(name)) refusal = RoomErrorCode.RoomNameTaken;
        else if (_roomCount >= _options.MaxRooms && Redirected(session, null)) return;
        else if (_roomCount >= _options.MaxRooms) refusal = RoomErrorCode.ServerFull;
        else if (!ClaimName(session.Lobby, name)) refusal = RoomErrorCode.RoomNameTaken;
        if (refusal is { } code)
        {
            Send(session.Peer, _writer.Begin(MessageType.CreateFailed).Int((int)code));
            return;
        }

        var room = new ServerRoom(session.Lobby, name!, maxPlayers, lobbyKeys);
        foreach (var (key, value) in properties)
            if (!value.IsNull) room.Properties[key] = value;
        rooms.Add(room.Name, room);
        _roomCount++;
        Enter(session, room, created: true);
    }

    private void JoinRoom(RoomSession session, string name)
    {
        RoomErrorCode? refusal = null;
        var rooms = LobbyRooms(session.Lobby);
        if (session.Room is not null) refusal = RoomErrorCode.AlreadyInRoom;
        else if (!rooms.TryGetValue(name, out var found) && Redirected(session, name)) return;
        else if (found is null) refusal = RoomErrorCode.RoomDoesNotExist;
        else if (!found.IsOpen) refusal = RoomErrorCode.RoomClosed;
        else if (found.Members.Count >= found.MaxPlayers) refusal = RoomErrorCode.RoomFull;
        if (refusal is { } code)
        {
            Send(session.Peer, _writer.Begin(MessageType.JoinFailed).Int((int)code));
            return;
        }
        Enter(session, rooms[name], created: false);
    }

    private void Enter(RoomSession session, ServerRoom room, bool created)
    {
        session.Room = room;
        session.ActorNumber = room.NextActor++;
        session.Properties.Clear();
        room.Members.Add(session);
        if (room.Members.Count == 1) room.MasterActor = session.ActorNumber;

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
        foreach (var obj in room.Objects.Values.Where(o => o.Owner == actor).ToList())
        {
            room.Objects.Remove(obj.Id);
            SendToRoom(room, _writer.Begin(MessageType.ObjectDestroyed).Int(obj.Id));
        }
        if (room.MasterActor == actor) room.MasterActor = room.Members[0].ActorNumber;
        SendToRoom(room, _writer.Begin(MessageType.PlayerLeft).Int(actor).Int(room.MasterActor));
    }

    private void SetRoomProperties(RoomSession session, ref PacketReader reader)
    {
        var changes = reader.Properties();
        reader.End();
        var room = session.Room;
        if (room is null || room.MasterActor != session.ActorNumber)
            throw new ProtocolException("only the master client changes room properties");
        if (!Merge(room.Properties, changes)) throw new ProtocolException("too many room properties");
        SendToRoom(room, _writer.Begin(MessageType.RoomPropertiesChanged).Properties(changes));
        if (changes.Keys.Any(room.LobbyKeys.Contains)) _dirtyLobbies.Add(room.Lobby);
    }

    private void SetPlayerProperties(RoomSession session, ref PacketReader reader)
    {
        int target = reader.Int();
        var changes = reader.Properties();
        reader.End();
        var room = session.Room ?? throw new ProtocolException("not in a room");
        // A member writes its own properties; only the master may write another's (it renumbers slots).
        if (target != session.ActorNumber && room.MasterActor != session.ActorNumber)
            throw new ProtocolException("only the master client changes another member's properties");
        var member = room.Member(target);
        if (member is null) return; // already left: not the sender's fault
        if (!Merge(member.Properties, changes)) throw new ProtocolException("too many player properties");
        SendToRoom(room, _writer.Begin(MessageType.PlayerPropertiesChanged).Int(target).Properties(changes));
    }

    /// <summary>Applies changes (a null value removes its key); false, with nothing changed, when the table would grow too big.</summary>
    private static bool Merge(Dictionary<string, RoomValue> table, Dictionary<string, RoomValue> changes)
    {
        int after = table.Count;
        foreach (var (key, value) in changes)
        {
            bool had = table.ContainsKey(key);
            if (value.IsNull && had) after--;
            else if (!value.IsNull && !had) after++;
        }
        if (after > RoomLimits.MaxProperties) return false;
        foreach (var (key, value) in changes)
        {
            if (value.IsNull) table.Remove(key);
            else table[key] = value;
        }
        return true;
    }

    private void SetRoomOpen(RoomSession session, bool open)
    {
        var room = session.Room;
        if (room is null || room.MasterActor != session.ActorNumber)
            throw new ProtocolException("only the master client opens or closes the room");
        room.IsOpen = open;
        SendToRoom(room, _writer.Begin(MessageType.RoomOpenChanged).Bool(open));
        _dirtyLobbies.Add(room.Lobby);
    }

    private void RelayCall(RoomSession session, ref PacketReader reader)
    {
        var target = (CallTarget)reader.Byte();
        int objectId = reader.Int();
        string name = reader.String(RoomLimits.MaxKeyBytes);
        int count = reader.Count(RoomLimits.MaxCallArguments);
        var list = new RoomValue[count];
        for (int i = 0; i < count; i++) list[i] = reader.Value();
        reader.End();
        var room = session.Room ?? throw new ProtocolException("not in a room");
        if (target > CallTarget.MasterClient) throw new ProtocolException("unknown call target");
        if (objectId != 0 && !room.Objects.ContainsKey(objectId)) return; // the object may just have gone

        _writer.Begin(MessageType.CallReceived).Int(session.ActorNumber).Int(objectId).String(name).UShort(count);
        foreach (var value in list) _writer.Value(value);
        foreach (var member in room.Members)
        {
            bool deliver = target switch
            {
                CallTarget.All => true,
                CallTarget.Others => !ReferenceEquals(member, session),
                _ => member.ActorNumber == room.MasterActor,
            };
            if (deliver) Send(member.Peer, _writer);
        }
    }

    private void Instantiate(RoomSession session, ref PacketReader reader)
    {
        string template = reader.String(RoomLimits.MaxKeyBytes);
        var position = reader.Vector3();
        var rotation = reader.Quaternion();
        var data = reader.Properties();
        reader.End();
        var room = session.Room ?? throw new ProtocolException("not in a room");
        int owned = room.Objects.Values.Count(o => o.Owner == session.ActorNumber);
        if (owned >= RoomLimits.MaxObjectsPerPlayer) throw new ProtocolException("too many objects");
        var obj = new NetworkObject(room.NextObjectId++, session.ActorNumber, template, position, rotation, data);
        room.Objects.Add(obj.Id, obj);
        SendToRoom(room, WriteObject(_writer.Begin(MessageType.ObjectCreated), obj));
    }

    private static PacketWriter WriteObject(PacketWriter writer, NetworkObject obj) =>
        writer.Int(obj.Id).Int(obj.Owner).String(obj.Template).Vector3(obj.Position).Quaternion(obj.Rotation)
            .Properties(obj.Data);

    private void DestroyObject(RoomSession session, int id)
    {
        var room = session.Room ?? throw new ProtocolException("not in a room");
        if (!room.Objects.TryGetValue(id, out var obj)) return;
        if (obj.Owner != session.ActorNumber && room.MasterActor != session.ActorNumber)
            throw new ProtocolException("only the owner or the master client destroys an object");
        room.Objects.Remove(id);
        SendToRoom(room, _writer.Begin(MessageType.ObjectDestroyed).Int(id));
    }

    private void RelayStream(RoomSession session, ref PacketReader reader)
    {
        int id = reader.Int();
        var payload = reader.Bytes(RoomLimits.MaxStreamBytes);
        reader.End();
        var room = session.Room ?? throw new ProtocolException("not in a room");
        if (!room.Objects.TryGetValue(id, out var obj)) return;
        if (obj.Owner != session.ActorNumber) throw new ProtocolException("only the owner streams an object");
        _writer.Begin(MessageType.StreamReceived).Int(id).Double(Now).Bytes(payload);
        byte channel = RoomChannels.ForObject(id);
        foreach (var member in room.Members)
            if (!ReferenceEquals(member, session)) Send(member.Peer, _writer, DeliveryMethod.Sequenced, channel);
    }
}
