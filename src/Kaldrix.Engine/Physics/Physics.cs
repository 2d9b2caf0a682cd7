/*
 * Forwards static calls to the PhysicsWorld of the game current on this thread, so game code can
 * use physics without holding a world. The private World property looks that game up on each
 * access and nothing is cached, so a call always goes to the game current at that moment. Masks
 * and trigger choices pass through unchanged. Their defaults differ by query: rays and sweeps
 * leave out layer 2, sphere tests take in all layers, and both ignore triggers.
 */
using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// Physics queries and settings of the game running on this thread (<see cref="GameHost.Current"/>);
/// see <see cref="PhysicsWorld"/> for the details of each call.
/// </summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set, so layers 0 to 31 all pass.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>Layer 2, "Ignore Raycast", which rays and sweeps skip unless a mask asks for it.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// Every bit but bit 2: 1 &lt;&lt; 2 is 4, and ~4 is 0xFFFFFFFB.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Throws when there is no current game and also when its Physics is null, so callers get this
    /// message instead of a null reference error.
    /// </summary>
    private static PhysicsWorld World =>
        GameHost.Current?.Physics ?? throw new InvalidOperationException("No game is running on this thread.");

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Read only for queries passed QueryTriggers.UseGlobal. The methods below default to Ignore,
    /// so a call that leaves out the triggers argument is not affected by this setting.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Linecast(start, end, out hit, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The return value is at most results.Length, and entries from that index on keep their old
    /// contents.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.CheckSphere(center, radius, layerMask, triggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// Queries see transforms as of the last step, so call this after moving an object when a query
    /// in the same frame must find it at its new place.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
