using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// On every spawned car and pedestrian: removes it once it is farther than <see cref="clearDistance"/> from
/// the player and no camera sees it (back into the traffic manager's pool, to be spawned again, when it
/// came from there), and gives its place back to the manager's live count.
/// </summary>
public sealed class DestroyFarObject : Behaviour
{
    /// <summary>
    /// Removal distance of a car or pedestrian not being chased: beyond the spawner's far ring with room to
    /// spare, so nothing is taken away in the frames after it appears and cars driving about near the
    /// ring's edge do not flicker in and out.
    /// </summary>
    public const float DefaultClearDistance = CreateAI.LaterPassMax + 30f;

    public float clearDistance = DefaultClearDistance;

    /// <summary>The object to destroy (the spawned root).</summary>
    public GameObject? myRoot;

    /// <summary>The renderer whose visibility is tested; none counts as unseen.</summary>
    public MeshRenderer? myBody;

    public bool human;
    public bool vehicle;

    protected override void Update()
    {
        var player = AIContoller.manager?.player;
        if (player is null) return;
        if (Vector3.Distance(player.Position, Transform.Position) <= clearDistance) return;
        if (myBody is not null && RendererVisibility.SeenByAnyCamera(myBody)) return;
        var root = myRoot ?? GameObject;
        if (AIContoller.manager is { } manager && manager.Pool.Return(root)) GiveBackPlace(manager);
        else GameObject.Destroy(root);
    }

    private bool _placeGiven;

    private void GiveBackPlace(AIContoller manager)
    {
        if (_placeGiven) return;
        _placeGiven = true;
        if (human) manager.currentHumans = Math.Max(0, manager.currentHumans - 1);
        if (vehicle) manager.currentVehicles = Math.Max(0, manager.currentVehicles - 1);
    }

    protected override void OnDestroy()
    {
        if (AIContoller.manager is { } manager) GiveBackPlace(manager);
    }
}
