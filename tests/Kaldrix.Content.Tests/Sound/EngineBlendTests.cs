using Kaldrix.Content.Audio;

namespace Kaldrix.Content.Tests.Sound;

/// <summary>
/// The player's engine rendered offline the way the mixer plays it: each loop a looping voice advanced by
/// its pitch from its own start point, the voices summed with the blend's gains. Like the sound device, a
/// loop that runs out is only started again on the next game frame, so each loop's phase against the
/// others jumps every time it wraps.
/// </summary>
public class EngineBlendTests
{
    private const int Rate = EngineSynth.SampleRate;
    private static readonly float[] Recorded = { EngineBlend.IdleRpm, EngineBlend.LowRpm, EngineBlend.HighRpm };

    private static float[][] Loops(int cylinders, float tone, float rasp) => new[]
    {
        EngineSynth.Engine(EngineBlend.IdleRpm, 0.2f, cylinders, tone, rasp, 700),
        EngineSynth.Engine(EngineBlend.LowRpm, 0.8f, cylinders, tone, rasp, 710),
        EngineSynth.Engine(EngineBlend.HighRpm, 0.9f, cylinders, tone, rasp, 720),
    };

    private const int FrameSamples = Rate / 60;

    /// <summary>RMS of each 100 ms window of <paramref name="seconds"/> at a steady speed and throttle.</summary>
    private static List<double> Render(float[][] loops, float[] starts, float rpm, float load, float seconds)
    {
        var blend = new EngineBlend();
        // Settle on the speed first, as a car that has been holding it.
        for (int i = 0; i < 60; i++) blend.Update(rpm, load, 1f / 60f);
        var pos = starts.Select((s, i) => (double)s * loops[i].Length).ToArray();
        var ended = new bool[loops.Length];
        int window = Rate / 10;
        var windows = new List<double>();
        double sum = 0;
        int n = (int)(seconds * Rate);
        for (int k = 0; k < n; k++)
        {
            bool frame = k % FrameSamples == 0;
            if (frame) blend.Update(rpm, load, 1f / 60f);
            double v = 0;
            for (int i = 0; i < loops.Length; i++)
            {
                var loop = loops[i];
                if (ended[i])
                {
                    if (!frame) continue;
                    ended[i] = false;
                    pos[i] = 0;
                }
                int a = (int)pos[i];
                double f = pos[i] - a;
                v += blend.Gain(i) * (loop[a] * (1 - f) + (a + 1 < loop.Length ? loop[a + 1] : loop[0]) * f);
                pos[i] += rpm / Recorded[i];
                if (pos[i] >= loop.Length) ended[i] = true;
            }
            sum += v * v;
            if ((k + 1) % window == 0)
            {
                windows.Add(Math.Sqrt(sum / window));
                sum = 0;
            }
        }
        return windows;
    }

    // Speeds across the range, at and between the recordings, with voices started at different points.
    public static TheoryData<float, int, float, float> Steady() => new()
    {
        { 1200f, 4, 0.5f, 0.3f },
        { 2000f, 6, 0.3f, 0.4f },
        { 3000f, 4, 0.5f, 0.15f },
        { 3896f, 4, 0.5f, 0.4f },
        { 3896f, 8, 0.8f, 0.6f },
        { 4700f, 6, 0.2f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Steady))]
    public void At_a_steady_speed_the_engine_keeps_a_steady_level(float rpm, int cylinders, float tone, float rasp)
    {
        var loops = Loops(cylinders, tone, rasp);
        foreach (var starts in new[] { new[] { 0f, 0f, 0f }, new[] { 0.13f, 0.61f, 0.37f }, new[] { 0.9f, 0.27f, 0.05f } })
        {
            var rms = Render(loops, starts, rpm, 1f, 3f);
            double swing = rms.Max() / rms.Min();
            Assert.True(swing < 1.25, $"{rpm} rpm, starts {string.Join('/', starts)}: RMS {rms.Min():0.000}..{rms.Max():0.000} (x{swing:0.00})");
        }
    }

    [Theory]
    [InlineData(1200f)]
    [InlineData(3000f)]
    [InlineData(3896f)]
    [InlineData(5200f)]
    public void On_the_throttle_the_engine_is_clearly_louder_than_off(float rpm)
    {
        var loops = Loops(4, 0.5f, 0.3f);
        foreach (var starts in new[] { new[] { 0f, 0f, 0f }, new[] { 0.13f, 0.61f, 0.37f } })
        {
            double on = Render(loops, starts, rpm, 1f, 1f).Average();
            double off = Render(loops, new[] { starts[2], starts[0], starts[1] }, rpm, 0f, 1f).Average();
            Assert.True(on > off * 1.8, $"{rpm} rpm: on {on:0.000}, off {off:0.000}");
        }
    }

    [Fact]
    public void A_speed_on_a_switch_point_does_not_flick_between_loops()
    {
        var blend = new EngineBlend();
        float middle = MathF.Sqrt(EngineBlend.LowRpm * EngineBlend.HighRpm);
        blend.Update(middle - 200f, 1f, 1f / 60f);
        int first = blend.Current;
        for (int i = 0; i < 120; i++)
        {
            blend.Update(middle + (i % 2 == 0 ? 40f : -40f), 1f, 1f / 60f);
            Assert.Equal(first, blend.Current);
        }
        blend.Update(middle + 400f, 1f, 1f / 60f);
        Assert.Equal(2, blend.Current);
    }
}
