using LiteNetLib;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Rooms;

// Calls and streams: who may say what, and the race's start and finish, which the server keeps.
public sealed partial class RoomServer
{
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
        if (objectId != 0)
        {
            if (!room.Objects.TryGetValue(objectId, out var obj)) return; // the object may just have gone
            if (obj.Owner != session.ActorNumber) throw new ProtocolException("only an object's owner calls for it");
        }
        else
        {
            switch (name)
            {
                case RoomCalls.LoadLevel when room.MasterActor != session.ActorNumber:
                    throw new ProtocolException("only the master client loads the level");
                case RoomCalls.StartCountdown:
                    StartRace(session, room, list);
                    return;
                case RoomCalls.GameFinished:
                    FinishRace(session, room, list);
                    return;
            }
        }
        _writer.Begin(MessageType.CallReceived).Int(session.ActorNumber).Int(objectId).String(name).UShort(count);
        foreach (var value in list) _writer.Value(value);
        Deliver(room, session, target);
    }

    private void Deliver(ServerRoom room, RoomSession? sender, CallTarget target)
    {
        foreach (var member in room.Members)
        {
            bool deliver = target switch
            {
                CallTarget.All => true,
                CallTarget.Others => !ReferenceEquals(member, sender),
                _ => member.ActorNumber == room.MasterActor,
            };
            if (deliver) Send(member.Peer, _writer);
        }
    }

    private static double TimeArgument(RoomValue[] arguments) =>
        arguments is [{ Kind: RoomValueKind.Double } time] ? time.AsDouble : throw new ProtocolException("a race time must be one number");

    /// <summary>
    /// The master's start: kept as room state (a member whose scene is ready later reads it there) and
    /// passed on to everybody. Said twice, the first one holds.
    /// </summary>
    private void StartRace(RoomSession session, ServerRoom room, RoomValue[] arguments)
    {
        if (room.MasterActor != session.ActorNumber) throw new ProtocolException("only the master client starts the race");
        double asked = TimeArgument(arguments);
        if (room.StartTime is not null) return;
        double now = Now;
        double start = Math.Clamp(asked, now, now + 2 * RoomCalls.LeadSeconds);
        room.StartTime = start;
        room.Properties[ServerKeys.StartTime] = start;
        SendToRoom(room, _writer.Begin(MessageType.RoomPropertiesChanged)
            .Properties([new(ServerKeys.StartTime, RoomValue.Of(start))]));
        _writer.Begin(MessageType.CallReceived).Int(session.ActorNumber).Int(0).String(RoomCalls.StartCountdown).UShort(1)
            .Value(start);
        Deliver(room, session, CallTarget.All);
    }

    /// <summary>
    /// A member's own finish. Its time is the crossing time the member reports on the room clock, kept
    /// within the report's possible lag (never before the start, never after it arrived). The first
    /// finish sets the end of the race for the room, and the server says so itself.
    /// </summary>
    private void FinishRace(RoomSession session, ServerRoom room, RoomValue[] arguments)
    {
        double claimed = TimeArgument(arguments);
        if (room.StartTime is not { } start || Now < start) throw new ProtocolException("a finish before the start");
        if (room.Finishes.ContainsKey(session.ActorNumber)) return;
        double now = Now;
        double time = Math.Clamp(claimed, Math.Max(start, now - _options.FinishReportWindowSeconds), now);
        room.Finishes[session.ActorNumber] = time;
        var changes = new Dictionary<string, RoomValue> { [ServerKeys.FinishOf(session.ActorNumber)] = time };
        bool first = room.EndTime is null;
        if (first)
        {
            room.EndTime = time + RoomCalls.LeadSeconds;
            changes[ServerKeys.EndTime] = room.EndTime.Value;
        }
        foreach (var (key, value) in changes) room.Properties[key] = value;
        SendToRoom(room, _writer.Begin(MessageType.RoomPropertiesChanged).Properties(changes));
        if (!first) return;
        _writer.Begin(MessageType.CallReceived).Int(RoomCalls.ServerActor).Int(0).String(RoomCalls.GameFinished).UShort(1)
            .Value(room.EndTime!.Value);
        Deliver(room, null, CallTarget.All);
    }

    private void RelayStream(RoomSession session, ref PacketReader reader)
    {
        int id = reader.Int();
        var payload = reader.Bytes(RoomLimits.MaxStreamBytes);
        reader.End();
        var room = session.Room ?? throw new ProtocolException("not in a room");
        if (!room.Objects.TryGetValue(id, out var obj)) return;
        if (obj.Owner != session.ActorNumber) throw new ProtocolException("only the owner streams an object");
        // Updates faster than a real game sends them are dropped; the next one carries the same car anyway.
        double now = Now;
        if (!obj.Streams.TryTake(now)) return;
        foreach (var member in room.Members)
            if (!ReferenceEquals(member, session)) QueueStream(member, id, now, payload);
    }

    /// <summary>
    /// Adds an update to what the member gets at the end of this pass: the updates of one pass travel as
    /// one message (one datagram) per member, not one each.
    /// </summary>
    private void QueueStream(RoomSession member, int id, double now, ReadOnlySpan<byte> payload)
    {
        var batch = member.Streams ??= new PacketWriter(RoomLimits.MaxStreamBatchBytes + 64);
        int size = 4 + 8 + 2 + payload.Length;
        if (batch.Length == 0)
        {
            batch.Begin(MessageType.StreamsReceived);
            _streamsPending.Add(member);
        }
        else if (batch.Length + size > RoomLimits.MaxStreamBatchBytes)
        {
            SendStreams(member);
            batch.Begin(MessageType.StreamsReceived);
        }
        batch.Int(id).Double(now).Bytes(payload);
    }

    private void SendStreams(RoomSession member)
    {
        var batch = member.Streams!;
        if (!_batches.Active)
        {
            Send(member.Peer, batch, DeliveryMethod.Sequenced, RoomChannels.StreamBatches);
            return;
        }
        // Written as the transport's own sequenced packet and sent with the pass, past its queues.
        if (member.Peer.ConnectionState != LiteNetLib.ConnectionState.Connected) return;
        member.StreamsSent = DatagramBatches.NextSequence(member.StreamsSent);
        int length = DatagramBatches.WriteSequenced(_datagram, DatagramBatches.ConnectionNumber(member.Peer), member.StreamsSent,
            RoomChannels.StreamBatches, batch.Span);
        _batches.Queue(member.Peer, _datagram.AsSpan(0, length));
    }

    private readonly byte[] _datagram = new byte[RoomLimits.MaxStreamBatchBytes + 64];

    /// <summary>
    /// Reads a car stream packet straight off the socket: a datagram that is one sequenced packet of a
    /// connected peer on a stream channel, holding a stream message. Anything else, and a datagram the
    /// transport merged, goes to the transport as usual.
    /// </summary>
    private bool ClaimStream(LiteNetLib.LiteNetPeer peer, ReadOnlySpan<byte> datagram)
    {
        if (!DatagramBatches.TryReadSequenced(datagram, out byte connection, out ushort sequence, out byte channel)
            || channel < 1 || channel >= RoomChannels.Count || datagram[DatagramBatches.SequencedHeader] != (byte)MessageType.Stream)
            return false;
        _received++;
        // An old connection's packet, or one older than the last on its channel, is dropped as the transport would.
        if (connection != DatagramBatches.ConnectionNumber(peer) || !_sessions.TryGetValue(peer.Id, out var session)
            || !session.TakeStreamSequence(channel, sequence))
            return true;
        Receive(session, datagram[DatagramBatches.SequencedHeader..], DeliveryMethod.Sequenced);
        return true;
    }

    /// <summary>Sends every member's updates of this pass.</summary>
    private void FlushStreams()
    {
        foreach (var member in _streamsPending)
        {
            SendStreams(member);
            member.Streams!.Reset();
        }
        _streamsPending.Clear();
    }
}
