using System.Numerics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

/// <summary>
/// The updates one pass relays to a member travel together; with datagrams batched straight on the
/// socket and without, every update must still arrive whole, however many a pass holds.
/// </summary>
public sealed class StreamBatchTests
{
    private const int Members = 4, CarsEach = 3, PayloadBytes = RoomLimits.MaxStreamBytes;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Updates_too_many_for_one_datagram_all_reach_every_other_member_whole(bool batchDatagrams)
    {
        using var relay = new RelayFixture(o => o.BatchDatagrams = batchDatagrams);
        var members = new List<TestClient> { relay.CreateRoom("crowd", Members) };
        for (int i = 1; i < Members; i++) members.Add(relay.Join("crowd"));
        foreach (var m in members)
            for (int car = 0; car < CarsEach; car++)
                m.Client.Instantiate("Car1", Vector3.Zero, Quaternion.Identity);
        relay.PumpUntil(() => members.All(m => m.Created.Count == Members * CarsEach), "every car everywhere");

        // Every car sends one full-size update at once: two of them already outgrow one relayed datagram.
        var mine = members.ToDictionary(m => m, m => m.Created.Where(o => o.OwnerActor == m.Actor).Select(o => o.Id).ToList());
        foreach (var m in members)
            foreach (int id in mine[m])
                m.Client.SendStream(id, Payload(id));
        relay.PumpUntil(() => members.All(m => m.Streams.Select(s => s.Id).Distinct().Count() == (Members - 1) * CarsEach),
            "every other car's update at every member");

        foreach (var m in members)
        {
            Assert.DoesNotContain(m.Streams, s => mine[m].Contains(s.Id));
            Assert.All(m.Streams, s => Assert.Equal(Payload(s.Id), s.Payload));
        }
    }

    private static byte[] Payload(int id) => Enumerable.Range(0, PayloadBytes).Select(i => (byte)(id * 31 + i)).ToArray();
}
