namespace Kaldrix.Game.Traffic;

/// <summary>Builds a scene's road objects, light posts, traffic manager and spawner from a <see cref="RoadNetworkInfo"/>.</summary>
public static class RoadNetworkBuilder
{
}
