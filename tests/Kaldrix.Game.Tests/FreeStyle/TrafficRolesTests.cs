/*
 * Checks that TrafficRoles, the chases' view of the traffic, reads and changes the real traffic
 * objects. Police come from the AIContoller's list and the thief role from the TrafficAIVehicle on
 * the car. The other fixture-based tests use StandInTraffic in its place.
 */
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
        // Without a traffic manager the count is 0 rather than an error, and a manager created
        // later is picked up by the same instance.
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
        // A car without a TrafficAIVehicle is simply not a thief.
        Assert.False(roles.IsThief(police));
    }
}
