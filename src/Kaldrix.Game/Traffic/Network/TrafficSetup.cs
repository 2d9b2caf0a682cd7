using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>What <see cref="RoadNetworkBuilder"/> puts beside the roads: templates, caps and the look of light posts.</summary>
public sealed class TrafficSetup
{
    /// <summary>Traffic car templates (inactive); the last two are police cars. Empty: no cars spawn.</summary>
    public GameObject[] VehicleTemplates { get; init; } = [];

    /// <summary>Pedestrian templates (inactive). Empty: no pedestrians spawn.</summary>
    public GameObject[] HumanTemplates { get; init; } = [];

    public int MaxVehicles { get; init; } = 8;
    public int MaxHumans { get; init; } = 8;
    public bool CreateVehicles { get; init; } = true;
    public bool CreateHumans { get; init; } = true;

    /// <summary>Creates a light post under the given parent and returns it with its three lamps; null: posts without a body.</summary>
    public Func<Transform, LightPostParts>? LightPost { get; init; }

    /// <summary>The player's car; when null the manager takes the race set-up's current car when it starts.</summary>
    public Transform? Player { get; init; }

    /// <summary>Seed of the spawner's draws; null draws from the shared source.</summary>
    public int? Seed { get; init; }

    /// <summary>Build the traffic manager and spawner (false: roads and lights only).</summary>
    public bool Spawning { get; init; } = true;
}
