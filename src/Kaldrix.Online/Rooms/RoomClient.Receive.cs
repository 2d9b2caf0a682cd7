/*
 * Applies what the room server sends to this client's state: from inside Poll, the transport hands
 * lost connections to OnDisconnected and packets to OnReceive, and Dispatch turns each message
 * into a state change, usually followed by an event for the game. Room, LocalPlayer, InLobby, the
 * room list and the clock are written here without locks, because Poll runs on the owner's single
 * thread. A create or join can be redirected: Follow connects to the other server, its welcome
 * leads to Resume, which repeats the stored request, and Answered closes the episode. While
 * _following is set, Connected and LobbyJoined stay silent.
 */
using System.Net;
using LiteNetLib;

namespace Kaldrix.Online.Rooms;

public sealed partial class RoomClient
{
    /// <summary>
    /// Ends in one of three ways: ignored for a peer that is no longer current, a second attempt
    /// with the challenge token, or a full reset with one event.
    /// </summary>
    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // The server left behind by a redirect.
        if (!ReferenceEquals(peer, _server)) return;
        var refusal = info.Reason == DisconnectReason.ConnectionRejected ? ReadRefusal(info) : null;
        // The server's challenge: connect again at once with its token (once per attempt).
        if (!_connected && refusal is { Reason: ConnectRefusal.Challenge, Token: { } token }
            && _attempt is { } attempt && attempt.Request.Token is null)
        {
            _attempt = (attempt.EndPoint, attempt.Request with { Token = token });
            // Poll makes the new connection after its event pass. Until then _server keeps the
            // rejected peer, so IsConnecting stays true and Connect refuses to start another
            // attempt. A second challenge finds Token already set, falls through to the reset and
            // is reported as ConnectionRejected.
            _retry = _attempt;
            return;
        }
        _attempt = null;
        // Held stream updates are keyed by object ids of the room being lost, so they must not go
        // out on a later connection.
        _streams.Clear();
        bool following = _following;
        _following = false;
        // A loss in the middle of a redirect counts as Disconnected, not ConnectFailed: the game
        // was not told of the move and still believes it is connected.
        bool wasConnected = _connected || following;
        _connected = false;
        _server = null;
        InLobby = false;
        Room = null;
        LocalPlayer = null;
        _roomList = [];
        _clockSamples = 0;
        // With the maximum as best round trip, the next timed sample is accepted whatever its
        // length.
        _bestRoundTrip = double.MaxValue;
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => RoomDisconnectCause.ConnectionFailed,
            DisconnectReason.ConnectionRejected => refusal?.Reason switch
            {
                ConnectRefusal.ServerFull => RoomDisconnectCause.ServerFull,
                ConnectRefusal.AddressLimit => RoomDisconnectCause.AddressLimit,
                _ => RoomDisconnectCause.ConnectionRejected,
            },
            DisconnectReason.Timeout => RoomDisconnectCause.Timeout,
            DisconnectReason.RemoteConnectionClose => RoomDisconnectCause.ServerClosed,
            DisconnectReason.DisconnectPeerCalled => RoomDisconnectCause.ClientDisconnect,
            _ => RoomDisconnectCause.NetworkError,
        };
        // Raised last, when _server is already null and the state is cleared, so a handler may
        // call Connect at once.
        if (wasConnected) Disconnected?.Invoke(cause);
        else ConnectFailed?.Invoke(cause);
    }

    /// <summary>
    /// Returns null when the rejection carries no bytes. A token is taken only from a challenge of
    /// exactly 17 bytes, the reason plus 16; any other length gives a null token, and the caller
    /// then treats the challenge as a final rejection.
    /// </summary>
    private static (ConnectRefusal Reason, byte[]? Token)? ReadRefusal(DisconnectInfo info)
    {
        if (info.AdditionalData is not { AvailableBytes: > 0 } data) return null;
        var bytes = data.RawData.AsSpan(data.Position, data.AvailableBytes);
        var reason = (ConnectRefusal)bytes[0];
        byte[]? token = reason == ConnectRefusal.Challenge && bytes.Length == 1 + ConnectRequest.TokenBytes ? bytes[1..].ToArray() : null;
        return (reason, token);
    }

    /// <summary>
    /// Reads only this packet's slice of the transport's buffer. AutoRecycle is on, so that buffer
    /// may be reused after the handler returns and nothing may hold on to it.
    /// </summary>
    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        try
        {
            var reader = new PacketReader(packet.RawData.AsSpan(packet.Position, packet.AvailableBytes));
            Dispatch(ref reader);
        }
        catch (ProtocolException)
        {
            // A packet this client cannot read is dropped; the server never sends one.
        }
    }

    /// <summary>
    /// Most cases read the whole message and call End before touching state, so a malformed packet
    /// that throws on the way changes nothing. Keep that order when adding a message.
    /// </summary>
    private void Dispatch(ref PacketReader reader)
    {
        switch (reader.Type())
        {
            case MessageType.Welcome:
                SampleClock(_local.Elapsed.TotalSeconds, reader.Double(), _local.Elapsed.TotalSeconds, first: true);
                reader.End();
                // Must be set before Resume, because Send silently drops everything while
                // _connected is false.
                _connected = true;
                if (_following) Resume();
                else Connected?.Invoke();
                break;
            case MessageType.Redirect:
                string host = reader.String(RoomLimits.MaxStringBytes);
                int port = reader.UShort();
                reader.End();
                Follow(host, port);
                break;
            case MessageType.TimeReply:
                double sent = reader.Double();
                double server = reader.Double();
                reader.End();
                // The first number is the local time Poll wrote into its TimeRequest, so both ends
                // of the round trip are measured on this client's stopwatch.
                SampleClock(sent, server, _local.Elapsed.TotalSeconds, first: false);
                break;
            case MessageType.LobbyJoined:
                reader.End();
                InLobby = true;
                if (!_following) LobbyJoined?.Invoke();
                break;
            case MessageType.RoomList:
                ReadRoomList(ref reader);
                break;
            case MessageType.RoomJoined:
                // Clears _following before the answer's events are raised, so a handler that
                // starts a new request from them begins with a fresh redirect count.
                Answered();
                ReadRoomJoined(ref reader);
                break;
            case MessageType.CreateFailed:
                Answered();
                var createCode = (RoomErrorCode)reader.Int();
                reader.End();
                CreateRoomFailed?.Invoke(createCode);
                break;
            case MessageType.JoinFailed:
                Answered();
                var joinCode = (RoomErrorCode)reader.Int();
                reader.End();
                JoinRoomFailed?.Invoke(joinCode);
                break;
            case MessageType.LeftRoom:
                reader.End();
                Room = null;
                LocalPlayer = null;
                InLobby = false;
                LeftRoom?.Invoke();
                break;
            case MessageType.PlayerEntered:
                ReadPlayerEntered(ref reader);
                break;
            case MessageType.PlayerLeft:
                ReadPlayerLeft(ref reader);
                break;
            case MessageType.PlayerPropertiesChanged:
                ReadPlayerProperties(ref reader);
                break;
            case MessageType.RoomPropertiesChanged:
                var changes = reader.Properties();
                reader.End();
                if (Room is null) break;
                Apply(Room.CustomProperties, changes);
                // Handlers receive the changes as sent, in which a null value marks a removed key.
                RoomPropertiesChanged?.Invoke(changes);
                break;
            case MessageType.RoomOpenChanged:
                bool open = reader.Bool();
                reader.End();
                if (Room is not null) Room.IsOpen = open;
                break;
            case MessageType.CallReceived:
                ReadCall(ref reader);
                break;
            case MessageType.ObjectCreated:
                var obj = ReadObject(ref reader);
                reader.End();
                if (Room is null) break;
                Room.Objects[obj.Id] = obj;
                ObjectCreated?.Invoke(obj);
                break;
            case MessageType.ObjectDestroyed:
                int id = reader.Int();
                reader.End();
                if (Room is not null && Room.Objects.Remove(id, out var gone)) ObjectDestroyed?.Invoke(gone);
                break;
            case MessageType.StreamReceived:
                int streamed = reader.Int();
                double at = reader.Double();
                var payload = reader.Bytes(RoomLimits.MaxStreamBytes);
                reader.End();
                // Streams travel on other channels than object creation and removal, so an update
                // can arrive before its object exists here or after it is gone; it is then
                // dropped. The payload is a span, so a handler must copy what it wants to keep.
                if (Room is not null && Room.Objects.ContainsKey(streamed)) StreamReceived?.Invoke(streamed, at, payload);
                break;
            case MessageType.StreamsReceived:
                // No count is sent, so the end of the packet ends the loop. Updates are raised as
                // they are read: a malformed one stops the rest but does not undo those before it.
                while (reader.Remaining > 0)
                {
                    int each = reader.Int();
                    double eachAt = reader.Double();
                    var eachPayload = reader.Bytes(RoomLimits.MaxStreamBytes);
                    if (Room is not null && Room.Objects.ContainsKey(each)) StreamReceived?.Invoke(each, eachAt, eachPayload);
                }
                break;
            default:
                throw new ProtocolException("unknown message");
        }
    }

    /// <summary>
    /// Takes a clock sample: the server's time is assumed to be half-way through the round trip, so the
    /// samples with the shortest round trips are kept (the welcome, without one, is only a first guess).
    /// </summary>
    private void SampleClock(double sentLocal, double serverTime, double nowLocal, bool first)
    {
        if (first)
        {
            // ServerTime is the local stopwatch plus this offset.
            _clockOffset = serverTime - nowLocal;
            return;
        }
        double roundTrip = Math.Max(0, nowLocal - sentLocal);
        // Counted even when the sample is rejected below, so a jittery line still leaves Poll's
        // fast settling interval after five replies.
        _clockSamples++;
        // Tolerates slightly slower samples so the clock keeps following: with a best of 0.100 s,
        // up to 0.127 s is accepted.
        if (roundTrip > _bestRoundTrip * 1.25 + 0.002) return;
        _bestRoundTrip = Math.Min(_bestRoundTrip, roundTrip);
        // Sent at 10.00, received at 10.10 with server time 50.00: the round trip is 0.10, the
        // offset 50.00 + 0.05 - 10.10 = 39.95, and ServerTime reads 50.05.
        _clockOffset = serverTime + roundTrip / 2 - nowLocal;
    }

    private void ReadRoomList(ref PacketReader reader)
    {
        int count = reader.Count(RoomLimits.MaxListedRooms);
        var list = new List<RoomInfo>(count);
        for (int i = 0; i < count; i++)
        {
            string name = reader.String(RoomLimits.MaxStringBytes);
            int players = reader.Byte();
            int max = reader.Byte();
            bool open = reader.Bool();
            bool isPrivate = reader.Bool();
            list.Add(new RoomInfo(name, players, max, open, isPrivate, reader.Properties()));
        }
        reader.End();
        // The list is replaced, not edited, so one the game took from RoomList earlier does not
        // change under it.
        _roomList = list;
        RoomListUpdated?.Invoke();
    }

    /// <summary>
    /// Builds the room in a local variable and publishes it only after End, so a malformed packet
    /// never leaves a half-filled Room.
    /// </summary>
    private void ReadRoomJoined(ref PacketReader reader)
    {
        bool created = reader.Bool();
        var room = new CurrentRoom(reader.String(RoomLimits.MaxStringBytes), reader.Byte(), reader.Bool());
        int me = reader.Int();
        int master = reader.Int();
        // Read only to step past it; without this call every later field would be read from the
        // wrong place.
        reader.Double();
        Apply(room.CustomProperties, reader.Properties());
        room.LobbyKeys.AddRange(reader.Strings(RoomLimits.MaxProperties, RoomLimits.MaxKeyBytes));
        int members = reader.Count(RoomLimits.MaxPlayers);
        for (int i = 0; i < members; i++)
        {
            int actor = reader.Int();
            var player = new RoomPlayer(actor, actor == me) { IsMasterClient = actor == master };
            Apply(player.CustomProperties, reader.Properties());
            room.Players.Add(player);
        }
        int objects = reader.Count(RoomLimits.MaxPlayers * RoomLimits.MaxObjectsPerPlayer);
        for (int i = 0; i < objects; i++)
        {
            var obj = ReadObject(ref reader);
            room.Objects[obj.Id] = obj;
        }
        reader.End();
        Room = room;
        LocalPlayer = room.Player(me);
        InLobby = false;
        // Room and LocalPlayer are already set for both events, and a creator gets RoomCreated
        // first, then RoomJoined.
        if (created) RoomCreated?.Invoke();
        RoomJoined?.Invoke();
    }

    private void ReadPlayerEntered(ref PacketReader reader)
    {
        int actor = reader.Int();
        var properties = reader.Properties();
        reader.End();
        // A member already listed is ignored, which keeps actor numbers unique in Players.
        if (Room is null || Room.Player(actor) is not null) return;
        var player = new RoomPlayer(actor, false);
        Apply(player.CustomProperties, properties);
        Room.Players.Add(player);
        PlayerEntered?.Invoke(player);
    }

    private void ReadPlayerLeft(ref PacketReader reader)
    {
        int actor = reader.Int();
        int master = reader.Int();
        reader.End();
        if (Room is null) return;
        var player = Room.Player(actor);
        if (player is not null) Room.Players.Remove(player);
        RoomPlayer? newMaster = null;
        // Sets the flag anew on every remaining member. If master 1 leaves members 2 and 3 and the
        // packet names 2, PlayerLeft is raised for 1, then MasterClientSwitched for 2. If 3 leaves
        // and 1 stays master, only PlayerLeft follows.
        foreach (var p in Room.Players)
        {
            bool isMaster = p.ActorNumber == master;
            if (isMaster && !p.IsMasterClient) newMaster = p;
            p.IsMasterClient = isMaster;
        }
        if (player is not null) PlayerLeft?.Invoke(player);
        if (newMaster is not null) MasterClientSwitched?.Invoke(newMaster);
    }

    private void ReadPlayerProperties(ref PacketReader reader)
    {
        int actor = reader.Int();
        var changes = reader.Properties();
        reader.End();
        var player = Room?.Player(actor);
        if (player is null) return;
        Apply(player.CustomProperties, changes);
        PlayerPropertiesChanged?.Invoke(player, changes);
    }

    /// <summary>
    /// The object id is passed on without a lookup in Room.Objects, so handlers must resolve it
    /// themselves.
    /// </summary>
    private void ReadCall(ref PacketReader reader)
    {
        int sender = reader.Int();
        int objectId = reader.Int();
        string name = reader.String(RoomLimits.MaxKeyBytes);
        int count = reader.Count(RoomLimits.MaxCallArguments);
        var args = new RoomValue[count];
        for (int i = 0; i < count; i++) args[i] = reader.Value();
        reader.End();
        if (Room is null) return;
        CallReceived?.Invoke(new RoomCall(sender, objectId, name, args));
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so their order here is the packet's field order.
    /// End is left to the callers because ReadRoomJoined reads several objects in a row.
    /// </summary>
    private static NetworkObjectInfo ReadObject(ref PacketReader reader) =>
        new(reader.Int(), reader.Int(), reader.String(RoomLimits.MaxKeyBytes), reader.Vector3(), reader.Quaternion(),
            reader.Properties());

    /// <summary>
    /// Merges changes into a table: {a: 1, b: 2} with {a: null, c: 3} becomes {b: 2, c: 3}.
    /// </summary>
    private static void Apply(Dictionary<string, RoomValue> table, Dictionary<string, RoomValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.IsNull) table.Remove(key);
            else table[key] = value;
        }
    }

    // A create or join the server sent on to another server: the client moves there and asks again,
    // and the game sees only the answer. A few hops at most, so two servers can never bounce it for ever.
    private const int MaxRedirects = 3;
    private string _key = "", _appVersion = "";
    /// <summary>
    /// The encoded create or join still awaiting an answer, stored by SendRequest; null means a
    /// redirect has nothing to repeat.
    /// </summary>
    private byte[]? _request;
    private bool _following, _lobbyBeforeRedirect;
    private int _redirects;

    private void Follow(string host, int port)
    {
        // The host must be a literal IP address, so no name lookup blocks Poll. The counter lets
        // hops 1 to 3 through and stops the fourth.
        if (_request is null || _redirects >= MaxRedirects || !IPAddress.TryParse(host, out var address))
        {
            Answered();
            return;
        }
        _redirects++;
        // Accumulates over several hops, because InLobby is cleared below and may still be false
        // when the next redirect arrives.
        _lobbyBeforeRedirect |= InLobby;
        var old = _server;
        _following = true;
        _connected = false;
        InLobby = false;
        // The other server has its own clock, so samples from the old one must not decide which
        // new ones are accepted.
        _clockSamples = 0;
        _bestRoundTrip = double.MaxValue;
        var endPoint = new IPEndPoint(address, port);
        var connect = new ConnectRequest(_key, _appVersion, Region ?? "");
        // Kept without a token, so the new server's challenge can be answered once as well.
        _attempt = (endPoint, connect);
        _server = _net.Connect(endPoint, connect.Encode());
        // By the time this disconnect is reported, _server is the new peer, so OnDisconnected
        // ignores it and the state survives the move.
        old?.Disconnect();
    }

    /// <summary>On the new server: back into the lobby when the player was there, then the request again.</summary>
    private void Resume()
    {
        if (_lobbyBeforeRedirect) JoinLobby();
        // Goes out after the lobby join on the same ordered channel, so the server receives them
        // in that order. _request stays set in case this server redirects too.
        if (_request is { } request && _server is not null)
            _server.Send(request, 0, request.Length, RoomChannels.Reliable, DeliveryMethod.ReliableOrdered);
    }

    private void Answered()
    {
        _following = false;
        _lobbyBeforeRedirect = false;
        _redirects = 0;
        _request = null;
    }
}
