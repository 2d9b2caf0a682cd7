using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Gameplay.FreeStyle;

/// <summary>
/// The chases' view of the scene's street traffic: the police cars on the traffic manager's chase list
/// and the thief role of each <see cref="TrafficAIVehicle"/>. Without a traffic manager there are no police.
/// </summary>
public sealed class TrafficRoles : IFreeStyleTraffic
{
    /// <summary>The traffic of whatever scene is loaded.</summary>
    public static readonly TrafficRoles Scene = new();

    private static List<Transform>? Police => AIContoller.manager?.PoliceCars;

    public int PoliceCount
    {
        get
        {
            var police = Police;
            if (police is null) return 0;
            // A removed car leaves the list when it is destroyed; until then it does not count.
            int count = 0;
            foreach (var car in police)
                if (!car.GameObject.IsDestroyed) count++;
            return count;
        }
    }

    public Vector3 PolicePosition(int index)
    {
        var police = Police!;
        int seen = 0;
        foreach (var car in police)
        {
            if (car.GameObject.IsDestroyed) continue;
            if (seen++ == index) return car.Position;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public bool IsThief(GameObject root) => root.GetComponent<TrafficAIVehicle>() is { vehicleStatus: VehicleStatus.Theif };

    public void SetThiefing(GameObject root, bool fleeing)
    {
        if (root.GetComponent<TrafficAIVehicle>() is { } car) car.thiefing = fleeing;
    }

    public void MakeEmpty(GameObject root)
    {
        if (root.GetComponent<TrafficAIVehicle>() is not { } car) return;
        car.vehicleStatus = VehicleStatus.Empty;
        car.thiefing = false;
    }
}
