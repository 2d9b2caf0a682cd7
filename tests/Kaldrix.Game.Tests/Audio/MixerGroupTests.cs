/*
 * Checks the routing of sounds to mixer groups in a race, in the garage and in a wall crash. The
 * race test lowers one pause-menu slider at a time and compares voice gains before and after; the
 * garage test walks through the menu panels; the crash test counts distinct voice ids over many
 * frames. Voices are matched to cars by walking up the object hierarchy, and gains are read only
 * after frames have run.
 */
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Tests.FrontEnd;
using Kaldrix.Game.Tests.Levels;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Tests.Audio;

/// <summary>Every sound plays on the mixer group of its slider, so each slider reaches all of its sounds.</summary>
[Collection(nameof(AutopilotCollection))]
public class MixerGroupTests
{
    private static string Describe(IEnumerable<AudioVoice> voices) =>
        string.Join(", ", voices.Select(v => $"{v.Source.GameObject.Name}/{v.Clip.Name} on {v.Group.Name} at {v.Gain:0.###}"));

    /// <summary>
    /// Climbs from the source to the top of its hierarchy. The root itself counts, so a source
    /// placed directly on the car is found too.
    /// </summary>
    private static bool Under(AudioVoice v, GameObject root)
    {
        for (var t = v.Source.Transform; t is not null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    public static TheoryData<string> Sliders() => new() { "SFX", "Car", "Music" };

    [Theory]
    [MemberData(nameof(Sliders))]
    public void In_a_race_each_pause_slider_at_the_bottom_silences_every_sound_of_its_group_and_no_other(string group)
    {
        // This flag is static and would leak into later tests, hence the finally block that clears
        // it even when an assertion fails.
        CarGameHooks.Autopilot = true;
        try
        {
            using var host = RaceSceneTests.Load(2, GameMode.Race);
            var ui = GameUI.manage!;
            // Waits up to 1800 frames for the race to be running with the player's car moving, so
            // that engines and effects are sounding before any group is judged.
            Assert.True(host.StepUntil(() => ui.gameStarted && AIControl.CurrentVehicle!.speed > 30f, maxFrames: 60 * 30));
            host.StepFrames(5);
            var voices = host.Audio.Voices;
            // A voice directly on the master group would be missed by all three sliders.
            Assert.DoesNotContain(voices, v => v.Group == host.Audio.Mixer.Master);
            // The car package's own sources are among them: every racer's engine and the player's exhaust.
            foreach (var car in AIControl.manage!.SpawnedCars.Where(c => c != AIControl.CurrentVehicle))
                Assert.Contains(voices, v => Under(v, car.GameObject) && v.Group == host.Audio.Mixer.Car && v.Gain > 0f);
            Assert.Contains(voices, v => v.Source.GetComponentInParent<ExhaustPlayer>() is not null && v.Gain > 0f);
            Assert.Contains(voices, v => v.Group == host.Audio.Mixer.Sfx && v.Source.GetComponentInParent<CarSounds>() is not null);
            Assert.Contains(voices, v => v.Group == host.Audio.Mixer.Music && v.Gain > 0f);

            var pause = ui.panels.gamePuased;
            // The discard arm stands for "Music", the only other name Sliders supplies.
            Slider slider = group switch { "SFX" => pause.audioSlider, "Car" => pause.engineSlider, _ => pause.musicSlider };
            // Ids are collected before the slider moves, so the final check looks for a voice that
            // was already audible and still is, not one that has just started.
            var before = voices.Where(v => v.Group.Name != group && v.Gain > 0f).Select(v => v.Id).ToHashSet();
            slider.Value = slider.Min;
            host.StepFrames(2);
            var target = host.Audio.Mixer.FindGroup(group)!;
            var inGroup = host.Audio.Voices.Where(v => v.Group == target).ToList();
            // Without this, the check on the next line would pass on an empty group.
            Assert.NotEmpty(inGroup);
            // Gain is the level after the mixer, so it must be exactly zero even though the voices
            // go on playing.
            Assert.True(inGroup.All(v => v.Gain == 0f), Describe(inGroup.Where(v => v.Gain > 0f)));
            // The other groups keep playing.
            Assert.Contains(host.Audio.Voices, v => before.Contains(v.Id) && v.Gain > 0f);
        }
        finally
        {
            CarGameHooks.Autopilot = false;
        }
    }

    [Fact]
    public void The_garage_car_is_heard_in_the_garage_only_and_the_menu_music_plays_on_every_panel()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        var menu = MainMenu.manage!;
        menu.CurrentPanel((int)Panels.SelectVehicle);
        game.Host.StepFrames(10);
        var car = menu.currentCarP!;
        // Materialised at once, so both assertions below look at the same set of voices.
        var engine = game.Host.Audio.Voices.Where(v => Under(v, car) && v.Group == game.Host.Audio.Mixer.Car).ToList();
        Assert.NotEmpty(engine);
        Assert.Contains(engine, v => v.Gain > 0f);
        // Compared by reference, so only the account controller's own music source counts, not
        // another source playing the same clip.
        Assert.Contains(game.Host.Audio.Voices, v => ReferenceEquals(v.Source, AccountControl.instance!.menuMusic) && v.Gain > 0f);

        foreach (var panel in new[] { Panels.MainMenu, Panels.GameSettings, Panels.SelectMode, Panels.SelectLevel })
        {
            menu.CurrentPanel((int)panel);
            game.Host.StepFrames(3);
            // The car is read from the menu again for each panel, since the one held from the
            // garage may have been replaced. Voices may still exist here; only an audible one is a
            // failure.
            var heard = game.Host.Audio.Voices.Where(v => Under(v, menu.currentCarP!) && v.Group == game.Host.Audio.Mixer.Car && v.Gain > 0f).ToList();
            Assert.True(heard.Count == 0, $"{panel}: {Describe(heard)}");
            Assert.Contains(game.Host.Audio.Voices, v => ReferenceEquals(v.Source, AccountControl.instance!.menuMusic) && v.Gain > 0f);
        }
    }
}

/// <summary>A crash into a wall in a real race: the game's crash and the car package's crash answer the same collision.</summary>
[Collection(nameof(AutopilotCollection))]
public class CrashSoundTests
{
    [Fact]
    public void One_crash_into_a_wall_plays_one_crash_sound_on_the_effects_group()
    {
        using var host = RaceSceneTests.Load(2, GameMode.Race);
        var ui = GameUI.manage!;
        Assert.True(host.StepUntil(() => ui.gameStarted, maxFrames: 60 * 30));
        var car = AIControl.CurrentVehicle!;
        var body = car.GetComponent<Rigidbody>()!;
        // A wall across the road 12 m ahead of the car, driven into at 60 km/h.
        var forward = car.Transform.Forward;
        var wall = new GameObject("Crash Wall") { Tag = "Wall" };
        // Raised by 1 m because the box is 2 m high and centred on its object, so it stands from
        // the height of the car's origin upwards.
        wall.Transform.SetPositionAndRotation(car.Transform.Position + forward * 12f + System.Numerics.Vector3.UnitY, car.Transform.Rotation);
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(12f, 2f, 1f);
        // 16.7 m/s times 3.6 is about 60 km/h. The near face is 11.5 m from the car's origin, so
        // it is reached in about 0.7 s.
        body.Velocity = forward * 16.7f;
        // One sound shows up in many consecutive frames, so voices are gathered by id: a long
        // crash sound counts once and a second one adds another id.
        var crashes = new HashSet<long>();
        var groups = new HashSet<string>();
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // Polled after each frame, because a short clip could start and end unnoticed if the
            // voices were read only once at the end.
            foreach (var v in host.Audio.Voices)
                if (v.Clip.Name.StartsWith("crash", StringComparison.OrdinalIgnoreCase) && v.Source.GetComponentInParent<CarController>() == car)
                {
                    crashes.Add(v.Id);
                    groups.Add(v.Group.Name);
                }
        }
        // Confirms that a collision happened at all, so that a missed wall is reported as such and
        // not as a wrong number of sounds.
        Assert.True(car.crashSound is not null, $"the car never crashed: at {car.Transform.Position} v {body.Velocity} kin {body.IsKinematic} hooks {(car.GameHooks as CarGameHooks)?.crashCount}");
        Assert.True(crashes.Count == 1, $"{crashes.Count} hooks {(car.GameHooks as CarGameHooks)?.crashCount} {car.crashSound?.GameObject.Name}");
        // The set holds each group name once, so this also fails if any crash voice played on
        // another group.
        Assert.Equal(["SFX"], groups);
    }
}
