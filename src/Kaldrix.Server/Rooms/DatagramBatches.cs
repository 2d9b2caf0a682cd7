using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Kaldrix.Server.Rooms;

/// <summary>
/// Reads and sends the room server's datagrams many to a system call (recvmmsg and sendmmsg on 64-bit
/// Linux) on the transport's own socket, instead of one call, and one more to ask what is waiting, per
/// datagram. The transport still does everything else: what it sends is caught on its way out and
/// queued here until <see cref="Flush"/>; what arrives is handed to it as if it had read it itself.
/// Anywhere else, or when the transport's insides are not as expected, <see cref="Active"/> stays false
/// and the transport reads and sends for itself.
/// </summary>
internal sealed unsafe partial class DatagramBatches : IDisposable
{
    private const int AddressBytes = 16, DontWait = 0x40;
    private const byte MtuCheck = 10;

    private readonly int _bufferBytes = LiteNetLib.NetConstants.MaxPacketSize;
    private NetManager _net = null!;
    private readonly SocketAddress _from = new(AddressFamily.InterNetwork);
    private readonly IPEndPoint _anyEndPoint = new(IPAddress.Any, 0);
    private int _socket = -1;
    private Batch _in, _out;
    private int _queued;
    private readonly int _slots;

    /// <summary>Room for <paramref name="slots"/> datagrams each way (a server's pass reads and sends many; a client's few).</summary>
    public DatagramBatches(int slots = 128) => _slots = slots;

    /// <summary>Where a caught datagram is sent instead: the transport has no IPv6 socket and so sends nothing.</summary>
    private static readonly IPEndPoint Nowhere = new(IPAddress.IPv6Loopback, 9);

    /// <summary>True once the socket is taken over: call <see cref="Receive"/> and <see cref="Flush"/> instead of the transport's own reads.</summary>
    public bool Active => _socket >= 0;

    /// <summary>
    /// Looks at each arriving datagram first; one it returns true for has been dealt with and never
    /// reaches the transport (a load client reads its own stream updates this way).
    /// </summary>
    public Func<ReadOnlySpan<byte>, bool>? Claim { get; set; }

    /// <summary>The same for a datagram from a connected peer, which is told.</summary>
    public Func<LiteNetPeer, ReadOnlySpan<byte>, bool>? ClaimFromPeer { get; set; }

    /// <summary>The layer to give the transport when it is made; it catches outgoing datagrams once active.</summary>
    public PacketLayerBase Layer => _layer ??= new OutgoingLayer(this);

    private OutgoingLayer? _layer;

    /// <summary>Takes over the started transport's socket where that is possible; false leaves it to the transport.</summary>
    public bool TryStart(NetManager net)
    {
        _net = net;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || !LiteNetManager.IPv6Support) return false;
        var field = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.Instance | BindingFlags.NonPublic);
        if (field?.GetValue(_net) is not Socket socket || socket.AddressFamily != AddressFamily.InterNetwork) return false;
        try
        {
            // Every private member used is tried once here, so a transport that changed fails now, not mid-race.
            var probe = PoolGetPacket(_net, _bufferBytes);
            _ = PacketData(probe).Length + PacketSize(probe);
            PoolRecycle(_net, probe);
            _ = TryGetPeer(_net, _from, out _);
            try
            {
                ConnectionNumber(null!);
            }
            catch (NullReferenceException)
            {
            }
        }
        catch (Exception e) when (e is MissingMemberException or MissingMethodException or MissingFieldException or TypeLoadException)
        {
            return false;
        }
        _in = new Batch(_bufferBytes, _slots);
        _out = new Batch(_bufferBytes, _slots);
        _socket = (int)socket.Handle;
        return true;
    }

    /// <summary>Reads up to <paramref name="most"/> waiting datagrams and hands each to the transport; returns how many.</summary>
    public int Receive(int most)
    {
        int total = 0;
        while (total < most)
        {
            for (int i = 0; i < _slots; i++) _in.Reset(i, _bufferBytes);
            int n = RecvMmsg(_socket, _in.Headers, (uint)_slots, DontWait, 0);
            if (n <= 0) break;
            for (int i = 0; i < n; i++)
            {
                int length = (int)_in.Headers[i].Length;
                if (length <= 0 || _in.Headers[i].Header.NameLength != AddressBytes) continue;
                var data = new ReadOnlySpan<byte>(_in.Buffer(i), length);
                if (Claim is { } claim && claim(data)) continue;
                new ReadOnlySpan<byte>(_in.Address(i), AddressBytes).CopyTo(_from.Buffer.Span);
                bool known = TryGetPeer(_net, _from, out var peer);
                if (known && ClaimFromPeer is { } claimFromPeer && claimFromPeer(peer, data)) continue;
                var packet = PoolGetPacket(_net, _bufferBytes);
                data.CopyTo(PacketData(packet));
                PacketSize(packet) = length;
                OnMessageReceived(_net, packet, known ? peer : (IPEndPoint)_anyEndPoint.Create(_from));
            }
            total += n;
            if (n < _slots) break;
        }
        return total;
    }

    /// <summary>Sends everything queued, in as few system calls as it takes.</summary>
    public void Flush()
    {
        int sent = 0;
        while (sent < _queued)
        {
            int n = SendMmsg(_socket, _out.Headers + sent, (uint)(_queued - sent), 0);
            // A datagram the system refuses is lost, as a plain send's would be; the rest still go.
            sent += n > 0 ? n : 1;
        }
        _queued = 0;
    }

    /// <summary>Hands the socket back to the transport (for its last words when it stops).</summary>
    public void Stop()
    {
        if (_socket < 0) return;
        Flush();
        _socket = -1;
    }

    public void Dispose()
    {
        _socket = -1;
        _in.Free();
        _out.Free();
    }

    private bool TryQueue(IPEndPoint to, byte[] data, int offset, int length)
    {
        // Path MTU probes must report whether they went; they are rare, so the transport sends them itself.
        if (length > 0 && (data[offset] & 0x1F) == MtuCheck) return false;
        return Queue(to, data.AsSpan(offset, length));
    }

    /// <summary>Queues a datagram made outside the transport (in its wire format) for the next <see cref="Flush"/>.</summary>
    public bool Queue(IPEndPoint to, ReadOnlySpan<byte> datagram)
    {
        if (_socket < 0 || to.AddressFamily != AddressFamily.InterNetwork || datagram.Length > _bufferBytes) return false;
        if (_queued == _slots) Flush();
        int slot = _queued++;
        datagram.CopyTo(new Span<byte>(_out.Buffer(slot), datagram.Length));
        to.Serialize().Buffer.Span[..AddressBytes].CopyTo(new Span<byte>(_out.Address(slot), AddressBytes));
        _out.Reset(slot, datagram.Length);
        return true;
    }

    private sealed class OutgoingLayer(DatagramBatches batches) : PacketLayerBase(0)
    {
        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            if (batches.TryQueue(endPoint, data, offset, length)) endPoint = Nowhere;
        }
    }

    /// <summary>Native room for a number of datagrams: headers, one buffer and one address each.</summary>
    private readonly struct Batch
    {
        public readonly MmsgHeader* Headers;
        private readonly IoVector* _vectors;
        private readonly byte* _addresses, _buffers;
        private readonly int _bufferBytes;

        public Batch(int bufferBytes, int slots)
        {
            _bufferBytes = bufferBytes;
            Headers = (MmsgHeader*)NativeMemory.AllocZeroed((nuint)(slots * sizeof(MmsgHeader)));
            _vectors = (IoVector*)NativeMemory.AllocZeroed((nuint)(slots * sizeof(IoVector)));
            _addresses = (byte*)NativeMemory.AllocZeroed((nuint)(slots * AddressBytes));
            _buffers = (byte*)NativeMemory.AllocZeroed((nuint)(slots * bufferBytes));
            for (int i = 0; i < slots; i++)
            {
                _vectors[i].Base = _buffers + (long)i * bufferBytes;
                Headers[i].Header.Name = _addresses + i * AddressBytes;
                Headers[i].Header.Vectors = _vectors + i;
                Headers[i].Header.VectorCount = 1;
            }
        }

        public byte* Buffer(int slot) => _buffers + (long)slot * _bufferBytes;

        public byte* Address(int slot) => _addresses + slot * AddressBytes;

        public void Reset(int slot, int length)
        {
            _vectors[slot].Length = (nuint)length;
            Headers[slot].Header.NameLength = AddressBytes;
            Headers[slot].Length = 0;
        }

        public void Free()
        {
            if (Headers == null) return;
            NativeMemory.Free(Headers);
            NativeMemory.Free(_vectors);
            NativeMemory.Free(_addresses);
            NativeMemory.Free(_buffers);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVector
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MessageHeader
    {
        public byte* Name;
        public uint NameLength;
        public IoVector* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MmsgHeader
    {
        public MessageHeader Header;
        public uint Length;
    }

    [LibraryImport("libc", EntryPoint = "recvmmsg")]
    private static partial int RecvMmsg(int socket, MmsgHeader* messages, uint count, int flags, nint timeout);

    [LibraryImport("libc", EntryPoint = "sendmmsg")]
    private static partial int SendMmsg(int socket, MmsgHeader* messages, uint count, int flags);

    // The transport's own receive path, reached past its access modifiers (the package version is pinned).
    private const string PacketType = "LiteNetLib.NetPacket, LiteNetLib";

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolGetPacket")]
    [return: UnsafeAccessorType(PacketType)]
    private static extern object PoolGetPacket(LiteNetManager manager, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolRecycle")]
    private static extern void PoolRecycle(LiteNetManager manager, [UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RawData")]
    private static extern ref byte[] PacketData([UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Size")]
    private static extern ref int PacketSize([UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "TryGetPeer")]
    private static extern bool TryGetPeer(LiteNetManager manager, SocketAddress address, out LiteNetPeer peer);

    // The transport's sequenced packet: a kind byte (with the connection number in bits 5 and 6 and a
    // fragment flag in bit 7), a 16-bit sequence and the channel (its number times four plus the delivery).
    public const int SequencedHeader = 4;
    private const byte Channeled = 1;
    private const int MaxSequence = 32768;

    /// <summary>Writes a sequenced packet of the transport around <paramref name="message"/>; returns its length.</summary>
    public static int WriteSequenced(Span<byte> into, byte connection, ushort sequence, byte channel, ReadOnlySpan<byte> message)
    {
        into[0] = (byte)(Channeled | (connection << 5));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(into[1..], sequence);
        into[3] = (byte)(channel * 4 + (byte)DeliveryMethod.Sequenced);
        message.CopyTo(into[SequencedHeader..]);
        return SequencedHeader + message.Length;
    }

    /// <summary>Reads a whole datagram as one unfragmented sequenced packet of the transport; false for anything else.</summary>
    public static bool TryReadSequenced(ReadOnlySpan<byte> datagram, out byte connection, out ushort sequence, out byte channel)
    {
        connection = 0;
        sequence = 0;
        channel = 0;
        if (datagram.Length <= SequencedHeader || (datagram[0] & 0x9F) != Channeled || datagram[3] % 4 != (byte)DeliveryMethod.Sequenced)
            return false;
        connection = (byte)((datagram[0] >> 5) & 3);
        sequence = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(datagram[1..]);
        channel = (byte)(datagram[3] / 4);
        return sequence < MaxSequence;
    }

    /// <summary>The sequence after <paramref name="sequence"/>.</summary>
    public static ushort NextSequence(ushort sequence) => (ushort)((sequence + 1) % MaxSequence);

    /// <summary>True when <paramref name="sequence"/> is newer than <paramref name="last"/> (the sequence wraps).</summary>
    public static bool IsNewer(ushort sequence, ushort last) =>
        (sequence - last + MaxSequence + MaxSequence / 2) % MaxSequence - MaxSequence / 2 > 0;

    /// <summary>The number of the peer's current connection, which each of its packets carries.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_ConnectionNum")]
    public static extern byte ConnectionNumber(LiteNetPeer peer);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnMessageReceived")]
    private static extern void OnMessageReceived(LiteNetManager manager, [UnsafeAccessorType(PacketType)] object packet, IPEndPoint from);
}
