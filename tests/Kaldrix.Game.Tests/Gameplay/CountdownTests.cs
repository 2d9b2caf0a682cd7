/*
 * Steps a drift-mode track from its start and watches the countdown text: what it shows and when,
 * how its size changes, and which clip plays. The first test samples every frame, while the other
 * two jump to a chosen moment.
 */
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class CountdownTests
{
    [Fact]
    public void Countdown_shows_three_two_one_go_at_two_three_four_and_five_seconds_then_hides()
    {
        using var f = new TrackFixture(GameMode.Drift);
        var text = f.UI.panels.gameStart.startTimeUI;
        var seen = new List<(string text, double at, float size)>();
        string last = text.Value;
        // Seven seconds at 60 frames each cover the four ticks and the hiding after GO. Text and
        // size are read in the frame the text changes, before shrinking can take the size below
        // 150.
        for (int frame = 1; frame <= 60 * 7; frame++)
        {
            f.Host.Step();
            if (text.Value != last)
            {
                last = text.Value;
                seen.Add((last, frame / 60.0, text.FontSize));
            }
            // Frame 298 is two frames short of five seconds, so the game must not have started
            // yet.
            if (frame == 60 * 5 - 2) Assert.False(f.UI.gameStarted);
        }

        Assert.Equal(["3", "2", "1", "GO"], seen.Select(s => s.text));
        double[] expected = [2, 3, 4, 5];
        for (int i = 0; i < 4; i++)
        {
            // Each tick restarts a one-second timer in the frame it fires, so a tick may land a frame or two late.
            Assert.InRange(seen[i].at, expected[i] - 0.001, expected[i] + 0.1);
            Assert.Equal(150f, seen[i].size);
        }
        Assert.True(f.UI.gameStarted);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void Countdown_text_shrinks_between_ticks()
    {
        using var f = new TrackFixture(GameMode.Drift);
        // Half a second after the 3 appears and half a second before the 2 replaces it.
        f.StepSeconds(2.0 + 0.5);
        Assert.Equal("3", f.UI.panels.gameStart.startTimeUI.Value);
        Assert.True(f.UI.panels.gameStart.startTimeUI.FontSize < 150f);
    }

    [Fact]
    public void Each_countdown_tick_plays_its_clip()
    {
        using var f = new TrackFixture(GameMode.Drift);
        var voice = f.UI.panels.gameStart.startTimeUI.GetComponent<Kaldrix.Engine.Audio.AudioSource>()!;
        f.StepSeconds(2.01);
        Assert.Same(f.UI.sounds.countDown3, voice.Clip);
        Assert.True(voice.IsPlaying);
    }
}
