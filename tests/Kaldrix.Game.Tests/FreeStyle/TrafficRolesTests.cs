using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay.FreeStyle;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.FreeStyle;

public class TrafficRolesTests
{
    [Fact]
    public void The_chases_see_the_traffic_managers_police_and_the_drivers_thief_role()
    {
        using var host = HeadlessHost.Create();
        var roles = new TrafficRoles();
        Assert.Equal(0, roles.PoliceCount);

        var manager = new GameObject("Traffic", host).AddComponent<AIContoller>();
        var police = new GameObject("Police", host);
        police.Transform.Position = new Vector3(3f, 0f, 4f);
        manager.PoliceCars.Add(police.Transform);
        Assert.Equal(1, roles.PoliceCount);
        Assert.Equal(new Vector3(3f, 0f, 4f), roles.PolicePosition(0));

        var thief = new GameObject("Thief", host);
        var driver = thief.AddComponent<TrafficAIVehicle>();
        driver.vehicleStatus = VehicleStatus.Theif;
        Assert.True(roles.IsThief(thief));
        roles.SetThiefing(thief, true);
        Assert.True(driver.thiefing);
        roles.MakeEmpty(thief);
        Assert.Equal(VehicleStatus.Empty, driver.vehicleStatus);
        Assert.False(roles.IsThief(thief));
        Assert.False(roles.IsThief(police));
    }

    [Fact]
    public void The_siren_sounds_on_the_first_frame_and_changes_tone_every_ten_seconds_among_the_first_four()
    {
        using var host = HeadlessHost.Create();
        var car = new GameObject("Police", host);
        var sirens = car.AddComponent<PoliceTons>();
        sirens.horn = car.AddComponent<AudioSource>();
        sirens.tons = Enumerable.Range(0, 6).Select(i => AudioClip.Create("tone" + i, new float[10], 1, 22050)).ToArray();
        var heard = new HashSet<string>();
        host.Step();
        Assert.NotNull(sirens.horn.Clip);
        int picks = 0;
        for (int i = 0; i < 60 * 95; i++)
        {
            host.Step();
            heard.Add(sirens.horn.Clip!.Name);
            if (sirens.policeToneChangeTimer == FreeStyleRules.SirenSeconds) picks++;
        }
        Assert.Equal(9, picks);
        Assert.All(heard, name => Assert.Contains(name, new[] { "tone0", "tone1", "tone2", "tone3" }));
    }
}
