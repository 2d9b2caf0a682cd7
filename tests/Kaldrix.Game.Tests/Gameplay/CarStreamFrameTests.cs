/*
 * Covers the byte form of the car state streamed between players: a frame reads back equal to what
 * was written, a malformed payload is refused whole, and a long name is cut. Sample builds a new,
 * equal frame on each call, so a test can change one and still compare against a fresh one.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Game.Gameplay.Network;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Tests.Gameplay;

public class CarStreamFrameTests
{
    private static CarStreamFrame Sample() => new()
    {
        gasInput = 0.8f, brakeInput = 0.1f, steerInput = -0.45f, handbrakeInput = 1f, boostInput = 0.5f, smoking = true,
        clutchInput = 0.2f, idleInput = 0.05f, gear = 3, direction = -1, changingGear = true, semiAutomaticGear = true,
        fuelInput = 0.9f, engineRunning = true, lowBeamHeadLightsOn = true, highBeamHeadLightsOn = false,
        indicatorsOn = IndicatorsOn.All, posDist = 1234.56f, playerNumber = 2, playerName = "Rin", playerFinished = true,
        position = new Vector3(10.5f, 0.3f, -42f), rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.01f, -0.02f),
        velocity = new Vector3(12f, 0f, 30f),
    };

    [Fact]
    public void Every_value_comes_back_as_sent_and_an_unchanged_name_is_not_decoded_again()
    {
        var sent = Sample();
        var writer = sent.Write(new PacketWriter());
        var received = new CarStreamFrame { playerName = "Rin" };
        // Decoding would create a new string object, so finding the same reference afterwards
        // shows that the matching name was kept.
        string before = received.playerName;
        Assert.True(received.TryRead(writer.Span));
        Assert.Equal(sent, received);
        Assert.Same(before, received.playerName);
    }

    public static TheoryData<string, byte[]> Broken
    {
        get
        {
            var good = Sample().Write(new PacketWriter()).ToArray();
            var badIndicator = (byte[])good.Clone();
            // The offset walks the fields in Sample's order: five floats, a flag, two floats, two
            // integers, two flags, a float and three flags, 46 bytes in all, which lands on the
            // indicator byte. It has to follow any change to the layout.
            badIndicator[4 * 5 + 1 + 4 * 2 + 4 * 2 + 2 + 4 + 3] = 9;
            var nan = Sample() with { };
            // Write accepts the NaN, so the refusal is left to TryRead.
            nan.position = new Vector3(float.NaN, 0, 0);
            return new()
            {
                { "truncated", good[..^4] },
                { "trailing byte", [.. good, 0] },
                { "unknown indicator", badIndicator },
                { "NaN position", nan.Write(new PacketWriter()).ToArray() },
                { "empty", [] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_update_is_refused_and_leaves_the_last_good_one(string what, byte[] payload)
    {
        // The frame starts with good values, so a read that failed halfway after storing some
        // fields would show up as a difference.
        var frame = Sample();
        Assert.False(frame.TryRead(payload), what);
        Assert.Equal(Sample(), frame);
    }

    [Fact]
    public void A_long_name_is_cut_to_fit_the_stream()
    {
        var long_ = Sample();
        long_.playerName = new string('ж', 100);
        var frame = new CarStreamFrame();
        Assert.True(frame.TryRead(long_.Write(new PacketWriter()).Span));
        Assert.Equal(CarStreamFrame.MaxNameLength, frame.playerName!.Length);
    }
}
