using Kaldrix.Server.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>
/// The car stream's packets the server reads and writes past the transport: their sequence must keep
/// wrapping as the transport's does (a car streams 60 a second, so the 15-bit sequence wraps every nine
/// minutes), and a packet must read back as written.
/// </summary>
public sealed class SequencedPacketTests
{
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(5, 5, false)]
    [InlineData(0, 32767, true)] // wrapped
    [InlineData(10, 32760, true)] // wrapped, a few lost
    [InlineData(32767, 0, false)] // from before the wrap
    [InlineData(16383, 0, true)]
    [InlineData(16384, 0, false)] // half the circle away counts as old
    public void A_sequence_is_newer_across_the_wrap(int sequence, int last, bool newer) =>
        Assert.Equal(newer, DatagramBatches.IsNewer((ushort)sequence, (ushort)last));

    [Fact]
    public void Sequences_count_up_and_wrap_to_zero()
    {
        Assert.Equal(1, DatagramBatches.NextSequence(0));
        Assert.Equal(0, DatagramBatches.NextSequence(32767));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(3, 32767, 8)]
    public void A_packet_reads_back_as_written(byte connection, int sequence, byte channel)
    {
        var into = new byte[64];
        byte[] message = [11, 1, 2, 3];
        int length = DatagramBatches.WriteSequenced(into, connection, (ushort)sequence, channel, message);
        Assert.True(DatagramBatches.TryReadSequenced(into.AsSpan(0, length), out byte c, out ushort s, out byte ch));
        Assert.Equal((connection, (ushort)sequence, channel), (c, s, ch));
        Assert.Equal(message, into.AsSpan(DatagramBatches.SequencedHeader, message.Length).ToArray());
    }

    public static TheoryData<byte[]> NotOneSequencedPacket => new()
    {
        { [1, 1, 0, 5] }, // a header and nothing in it
        { [1 | 0x80, 1, 0, 5, 11] }, // a fragment
        { [13, 1, 0, 5, 11] }, // merged
        { [1, 1, 0, 6, 11] }, // reliable ordered
        { [1, 0xFF, 0xFF, 5, 11] }, // a sequence the transport never uses
    };

    [Theory]
    [MemberData(nameof(NotOneSequencedPacket))]
    public void Anything_but_one_whole_sequenced_packet_is_left_to_the_transport(byte[] datagram) =>
        Assert.False(DatagramBatches.TryReadSequenced(datagram, out _, out _, out _));
}
