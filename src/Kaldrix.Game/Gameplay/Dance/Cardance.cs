using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay.Dance;

/// <summary>Spawns the dance keys on the dance panel, faster as the dance bar fills; hiding the panel clears them.</summary>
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

    protected override void Update()
    {
        danceTimer = Mathf.MoveTowards(danceTimer, 0f, Time.DeltaTime);
        if (danceTimer != 0f || danceKey is null || parent is null) return;
        var key = GameObject.Instantiate(danceKey, parent);
        key.SetActive(true);
        key.GetComponent<DanceKey>()?.SetMode(RandomSource.Next(1, 5));
        danceTimer = DanceRules.SpawnInterval(GameUI.manage?.danceValue ?? 0f);
    }

    protected override void OnDisable()
    {
        if (parent is null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(parent.GetChild(i).GameObject);
    }
}
