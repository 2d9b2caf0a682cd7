using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Content.Data;

/// <summary>The kind of place a track is; it picks the scenery, barriers and textures.</summary>
public enum TrackTheme { Docks, Forest, Desert, City, Stadium, Airfield, Snow, Mountain }

/// <summary>Loose surface beside the road; every kind slows the car and stops drift scoring.</summary>
public enum RunoffSurface { Grass, Sand, Snow }

/// <summary>What lines the outside of the run-off.</summary>
public enum BarrierStyle { Concrete, Armco, Tyres, SnowBank, Fence }

/// <summary>Who starts from a grid slot, in the order the race scene fills them.</summary>
public enum GridRole { Player, AI1, AI2, AI3 }

/// <summary>A grid slot: metres behind the finish along the line, and metres to the right (negative: left).</summary>
public sealed record GridSlotInfo(GridRole Role, float Back, float Side);

/// <summary>A Drift and FreeStyle start place: metres along the line from the finish, and metres to the right.</summary>
public sealed record DriftStartInfo(float At, float Side);

/// <summary>The level's star targets as the results screen reads them.</summary>
public sealed record StarTargets(float NormalTime, float NormalScore, int NormalPoint, int LevelRank);

/// <summary>Sky, fog, sun and ground colours of a track.</summary>
public sealed record AtmosphereInfo(
    Color32 SkyTop, Color32 SkyHorizon, Color32 Fog, float FogStart, float FogEnd,
    Vector3 SunDirection, Color32 Sun, Color32 Ambient, Color32 Ground, Color32 Runoff, bool Night);

/// <summary>A hand-placed piece of scenery; <see cref="Kind"/> names a scenery model.</summary>
public sealed record LandmarkInfo(string Kind, Vector2 At, float Rotation, float Scale);

/// <summary>One Drift/Race map: its place, its road, its racing line inputs, its targets and its price.</summary>
public sealed record TrackInfo(
    string File, int Scene, string Id, string DisplayName, TrackTheme Theme,
    int Laps, int Price, bool Locked,
    float RoadWidth, float KerbWidth, float RunoffWidth, RunoffSurface Runoff, BarrierStyle Barrier,
    IReadOnlyList<Vector3> CentreLine,
    IReadOnlyList<GridSlotInfo> Grid, IReadOnlyList<DriftStartInfo> DriftStarts,
    StarTargets Targets, AtmosphereInfo Atmosphere, IReadOnlyList<LandmarkInfo> Landmarks,
    float NodeSpacing, int Seed)
{
    /// <summary>Position of the map in the menu's level list: scene − 2.</summary>
    public int MapIndex => Scene - 2;
}
