using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay.Dance;

/// <summary>
/// Spawns the dance keys on the dance panel, faster as the dance bar fills; hiding the panel clears them.
/// A key that is done goes back into the panel's pool and comes out again as new for a later key.
/// </summary>
public sealed class Cardance : Behaviour
{
    /// <summary>Template of a key (carries a <see cref="DanceKey"/>).</summary>
    public GameObject? danceKey;

    /// <summary>Where keys are created.</summary>
    public Transform? parent;

    /// <summary>Seconds until the next key.</summary>
    public float danceTimer = 1f;

    /// <summary>Random source of the key directions; tests replace it.</summary>
    public Random RandomSource { get; set; } = new();

    /// <summary>
    /// Keys on the panel at once at most: one pass over the shortest interval between keys, and the one
    /// about to leave.
    /// </summary>
    public static readonly int MostKeys = (int)MathF.Ceiling(DanceRules.PassSeconds / DanceRules.SpawnInterval(DanceRules.MaxValue)) + 1;

    private GameObjectPool _keys = new("DanceKeys");

    /// <summary>Key objects made since the panel was built.</summary>
    public int KeysMade => _keys.Made;

    protected override void OnCloned(Component template) => _keys = new GameObjectPool("DanceKeys");

    /// <summary>Makes the keys of a whole dance while the level loads, so a dance mid-drive makes none.</summary>
    public void PrewarmKeys()
    {
        if (danceKey is not null) _keys.Prewarm(danceKey, MostKeys);
    }

    protected override void Update()
    {
        danceTimer = Mathf.MoveTowards(danceTimer, 0f, Time.DeltaTime);
        if (danceTimer != 0f || danceKey is null || parent is null) return;
        var key = _keys.Take(danceKey, Vector3.Zero, Quaternion.Identity);
        key.Transform.SetParent(parent, false);
        key.Transform.LocalPosition = danceKey.Transform.LocalPosition;
        key.Transform.LocalRotation = danceKey.Transform.LocalRotation;
        key.SetActive(true);
        key.GetComponent<DanceKey>()?.SetMode(RandomSource.Next(1, 5));
        danceTimer = DanceRules.SpawnInterval(GameUI.manage?.danceValue ?? 0f);
    }

    /// <summary>Takes a key off the panel: back into the pool when it came from there, else destroyed.</summary>
    public void Release(GameObject key)
    {
        if (!_keys.Return(key)) GameObject.Destroy(key);
    }

    protected override void OnDisable()
    {
        if (parent is null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--) Release(parent.GetChild(i).GameObject);
    }
}
