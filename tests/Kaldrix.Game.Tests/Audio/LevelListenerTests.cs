/*
 * Checks that level audio is heard from the chase camera, using real race and city scenes on a
 * headless host. The helpers find the single listener and turn a car's voices into one loudness
 * ratio, which the tests compare across distances, sides and camera views. Gains and pans are
 * worked out as frames run, so a test that moves a car or changes the view must step the host
 * before reading them.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Content.City;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Levels;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Tests.Levels;
using Kaldrix.Game.Traffic;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Game.Tests.Audio;

/// <summary>Cars in a level are heard from the camera: the scene's one listener rides on its chase camera.</summary>
[Collection(nameof(AutopilotCollection))]
public class LevelListenerTests
{
    /// <summary>
    /// Assert.Single fails on a leftover listener as well as on a missing one, so calling this
    /// after a scene load also proves that the previous level's listener is gone.
    /// </summary>
    private static AudioListener OnlyListener(GameHost host)
    {
        var ears = Assert.Single(host.Audio.Listeners);
        Assert.False(ears.IsDestroyed);
        Assert.Same(Camera.Main!.GameObject, ears.GameObject);
        return ears;
    }

    /// <summary>
    /// Finds voices by hierarchy, so sources on child objects of the car count. Sources set to zero
    /// volume are dropped, which keeps the division in Heard from having a zero divisor.
    /// </summary>
    private static IEnumerable<AudioVoice> VoicesOf(GameHost host, CarController car) =>
        host.Audio.Voices.Where(v => v.Source.Transform.IsChildOf(car.Transform) && v.Source.Volume > 0f);

    /// <summary>How loud a car's sounds come out against the levels they were set to.</summary>
    private static float Heard(GameHost host, CarController car)
    {
        // Dividing by the set volumes cancels out how loud the engine happens to be: volumes 0.5
        // and 0.3 with gains 0.25 and 0.15 give 0.4 / 0.8 = 0.5. The list must not be empty, or
        // the result would be NaN.
        var voices = VoicesOf(host, car).ToList();
        Assert.NotEmpty(voices);
        return voices.Sum(v => v.Gain) / voices.Sum(v => v.Source.Volume);
    }

    [Fact]
    public void One_listener_is_on_the_camera_of_each_level_and_none_is_left_from_the_level_before()
    {
        using var host = RaceSceneTests.Load(2, GameMode.Race);
        host.StepFrames(2);
        var race = OnlyListener(host);

        // The mode is stored before the scene loads, so that the level is built and started in
        // free style.
        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.FreeStyle));
        host.SceneManager.Register(20, CityVariant.Day.ToString(), () => FreeStyleSceneBuilder.Playable(CityVariant.Day));
        host.SceneManager.LoadSceneNow(20);
        host.StepFrames(2);
        Assert.True(race.IsDestroyed);
        var city = OnlyListener(host);
        // The player's car is named to the listener as its own, which exempts it from the distance
        // fading that the traffic gets.
        Assert.Same(AIControl.CurrentVehicle!.Transform, city.HeardAsOwn);
        // Traffic is heard from the camera as well: the farthest car's engine comes out quieter than the nearest's.
        host.StepFrames(30);
        var engines = host.Audio.Voices
            .Where(v => v.Source.Volume > 0f && v.Source.GetComponentInParent<TrafficAIVehicle>() is not null)
            .Select(v => (Metres: Vector3.Distance(v.Source.Transform.Position, city.Transform.Position), Heard: v.Gain / v.Source.Volume))
            .OrderBy(e => e.Metres).ToList();
        // Guards the comparison below: with fewer than two engines, or all at a similar distance,
        // a loudness difference would prove nothing.
        Assert.True(engines.Count >= 2 && engines[^1].Metres > engines[0].Metres + 20f, $"{engines.Count} traffic engines heard");
        Assert.True(engines[0].Heard > engines[^1].Heard * 2f, string.Join(", ", engines.Select(e => $"{e.Metres:0} m {e.Heard:0.000}")));

        Preferences.Game.SetString(PrefKeys.GameMode, PrefKeys.ModeName(GameMode.Race));
        var plan = Content.ContentLibrary.Tracks.ForScene(5);
        host.SceneManager.Register(5, plan.Info.Id, () => LevelSceneBuilder.Playable(plan));
        host.SceneManager.LoadSceneNow(5);
        host.StepFrames(2);
        Assert.True(city.IsDestroyed);
        OnlyListener(host);
    }

    [Fact]
    public void A_racer_fades_and_pans_from_the_camera_while_the_players_car_keeps_its_level_in_every_view()
    {
        using var host = RaceSceneTests.Load(2, GameMode.Race);
        host.StepFrames(3);
        var ears = OnlyListener(host);
        var player = AIControl.CurrentVehicle!;
        // The pattern drops both null entries and destroyed cars before the player's own car is
        // excluded.
        var racers = AIControl.manage!.SpawnedCars.Where(c => c is { IsDestroyed: false } && c != player).ToList();
        Assert.True(racers.Count >= 2);
        var (near, far) = (racers[0], racers[1]);
        var view = ears.Transform;

        // Moves the rigidbody rather than the transform, and keeps the car's rotation.
        void Put(CarController car, Vector3 at) => car.GetComponent<Rigidbody>()!.Teleport(at, car.Transform.Rotation);
        // Level with the camera, beside it, and 200 m down the track.
        var ground = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        // The camera looks downwards, so its axes are flattened to the ground plane; otherwise the
        // offset could lift a car or sink it into the road.
        var side = Vector3.Normalize(new Vector3(view.Right.X, 0f, view.Right.Z));
        Put(near, player.Transform.Position + side * 12f);
        Put(far, player.Transform.Position + Vector3.Normalize(ground) * 200f);
        // One frame lets the audio pick up the new positions; more would give the cars time to
        // drive away from them.
        host.Step();
        float close = Heard(host, near), away = Heard(host, far);
        Assert.True(close > away * 5f, $"the racer alongside is heard at {close:0.000}, the one 200 m off at {away:0.000}");
        Assert.All(VoicesOf(host, near), v => Assert.True(v.Pan > 0.5f, $"{v.Source.GameObject.Name} on the right pans {v.Pan:0.00}"));

        // The same car moves to the mirrored position, so the sign of the pan must flip: positive
        // is right, negative is left.
        Put(near, player.Transform.Position - side * 12f);
        host.Step();
        Assert.All(VoicesOf(host, near), v => Assert.True(v.Pan < -0.5f, $"{v.Source.GameObject.Name} on the left pans {v.Pan:0.00}"));

        // From the chase view to the view from above and back, the player's own car does not fade.
        var camera = AIControl.manage.myCarCamera!;
        // Taken in the starting view as the baseline for the other views. It is a ratio to the set
        // volume, so changes in engine level between views do not upset the comparison.
        float own = Heard(host, player);
        Assert.All(VoicesOf(host, player), v => Assert.Equal(0f, v.Pan, 3));
        // One change per CameraMode value; the enum's values only supply the count and are not
        // passed on.
        foreach (var _ in Enum.GetValues<CameraMode>())
        {
            camera.ChangeCamera();
            host.StepFrames(2);
            Assert.Equal(own, Heard(host, player), 2);
        }
    }
}
