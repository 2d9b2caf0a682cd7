/*
 * Acts on one message from a session, choosing the handler by the message type at its start.
 * Fields are read through to reader.End before any state changes, so a read that throws leaves the
 * room as it was. Requests that break a rule throw ProtocolException, while those naming a member
 * or object that is already gone are dropped quietly. Accepted changes to properties, openness and
 * objects go to the whole room, sender included, and those the lobby list shows also mark the
 * lobby for FlushRoomLists.
 */
using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

public sealed partial class RoomServer
{
    /// <summary>
    /// The delivery method matters only to TimeRequest; the other cases ignore it.
    /// </summary>
    private void Dispatch(RoomSession session, ref PacketReader reader, DeliveryMethod method)
    {
        var type = reader.Type();
        switch (type)
        {
            case MessageType.JoinLobby:
                reader.End();
                session.InLobby = true;
                Send(session.Peer, _writer.Begin(MessageType.LobbyJoined));
                // A session already in a room is marked as in the lobby but gets no list yet.
                // LeaveCurrentRoom marks the lobby dirty, so the next FlushRoomLists includes it
                // once it is out.
                if (session.Room is null) Send(session.Peer, WriteRoomList(session.Lobby));
                break;
            case MessageType.CreateRoom:
                CreateRoom(session, ref reader);
                break;
            case MessageType.JoinRoom:
                string name = reader.String(RoomLimits.MaxStringBytes);
                string password = reader.String(RoomLimits.MaxStringBytes);
                reader.End();
                JoinRoom(session, name, password);
                break;
            case MessageType.LeaveRoom:
                reader.End();
                // Leaving while in no room is ignored, without a LeftRoom reply.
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
                // A clock sample is unreliable and small; a client asking too often just goes unanswered.
                if (method is DeliveryMethod.Unreliable && !session.Samples.TryTake(Now)) break;
                // The client's own time goes back untouched beside the server's, so the client can
                // measure the round trip: sent at 10.0 and answered at 10.2 on its clock makes
                // 0.2.
                Send(session.Peer, _writer.Begin(MessageType.TimeReply).Double(sent).Double(Now), DeliveryMethod.Unreliable);
                break;
            default:
                throw new ProtocolException($"unknown message {(byte)type}");
        }
    }

    private void SetRoomProperties(RoomSession session, ref PacketReader reader)
    {
        var changes = reader.Properties();
        reader.End();
        var room = session.Room;
        if (room is null || room.MasterActor != session.ActorNumber)
            throw new ProtocolException("only the master client changes room properties");
        // One reserved key refuses the whole change, unlike CreateRoom, which drops such keys and
        // carries on. This runs before Merge so that nothing is half applied.
        foreach (var key in changes.Keys)
            if (ServerKeys.IsReserved(key)) throw new ProtocolException("only the server writes that room property");
        if (!Merge(room.Properties, changes)) throw new ProtocolException("too many room properties");
        // Sends the changes and not the full table; null values stay in, as they tell the members
        // which keys were removed.
        SendToRoom(room, _writer.Begin(MessageType.RoomPropertiesChanged).Properties(changes));
        // Only a key the room shows to its lobby makes the list out of date; other changes cost no
        // new list.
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
        // Merge leaves the table alone when it returns false, so the throw needs no undoing.
        if (!Merge(member.Properties, changes)) throw new ProtocolException("too many player properties");
        SendToRoom(room, _writer.Begin(MessageType.PlayerPropertiesChanged).Int(target).Properties(changes));
    }

    /// <summary>Applies changes (a null value removes its key); false, with nothing changed, when the table would grow too big.</summary>
    private static bool Merge(Dictionary<string, RoomValue> table, Dictionary<string, RoomValue> changes)
    {
        // Works out the final size before touching the table. With keys a and b, setting a to null
        // and adding c gives 2 - 1 + 1 = 2, so a removal makes room for an addition in the same
        // change. Overwriting a key, or removing one that is absent, counts for nothing.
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
        // Closing affects newcomers only: JoinRoom refuses them with RoomClosed, and present
        // members stay.
        room.IsOpen = open;
        SendToRoom(room, _writer.Begin(MessageType.RoomOpenChanged).Bool(open));
        _dirtyLobbies.Add(room.Lobby);
    }

    private void Instantiate(RoomSession session, ref PacketReader reader)
    {
        string template = reader.String(RoomLimits.MaxKeyBytes);
        var position = reader.Vector3();
        var rotation = reader.Quaternion();
        var data = reader.Properties();
        reader.End();
        var room = session.Room ?? throw new ProtocolException("not in a room");
        // Counted afresh from the room's objects, so destroying one frees a place at once with no
        // separate counter to keep in step.
        int owned = room.Objects.Values.Count(o => o.Owner == session.ActorNumber);
        if (owned >= RoomLimits.MaxObjectsPerPlayer) throw new ProtocolException("too many objects");
        // The id is taken after the checks, so a refused request uses none up. RelayStream draws
        // on the Streams bucket for each update; its second argument is a quarter of the rate but
        // at least 2, so a rate of 20 gives 5 and a rate of 4 gives 2.
        var obj = new NetworkObject(room.NextObjectId++, session.ActorNumber, template, position, rotation, data)
        {
            Streams = new TokenBucket(_options.StreamsPerSecond, Math.Max(2, _options.StreamsPerSecond / 4)),
        };
        room.Objects.Add(obj.Id, obj);
        // The creator is sent this too, and learns the new object's id from it.
        SendToRoom(room, WriteObject(_writer.Begin(MessageType.ObjectCreated), obj));
    }

    /// <summary>
    /// Used by ObjectCreated and by the RoomJoined snapshot, so an object has one layout in both.
    /// The caller begins the message.
    /// </summary>
    private static PacketWriter WriteObject(PacketWriter writer, NetworkObject obj) =>
        writer.Int(obj.Id).Int(obj.Owner).String(obj.Template).Vector3(obj.Position).Quaternion(obj.Rotation)
            .Properties(obj.Data);

    private void DestroyObject(RoomSession session, int id)
    {
        var room = session.Room ?? throw new ProtocolException("not in a room");
        // The object may have gone while the request was on its way, for instance when owner and
        // master both destroy it, so this is no protocol error.
        if (!room.Objects.TryGetValue(id, out var obj)) return;
        if (obj.Owner != session.ActorNumber && room.MasterActor != session.ActorNumber)
            throw new ProtocolException("only the owner or the master client destroys an object");
        room.Objects.Remove(id);
        SendToRoom(room, _writer.Begin(MessageType.ObjectDestroyed).Int(id));
    }
}
