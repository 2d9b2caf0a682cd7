/*
 * Records lifecycle calls as "label.step" strings in a list that several components can share, so
 * that a test can compare which calls ran and in what order. The overrides write through Note, and
 * On attaches the component to an object that it first makes inactive.
 */
using Kaldrix.Engine;

namespace Kaldrix.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnUpdate;

    private void Note(string step) => Journal.Add($"{Label}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update()
    {
        // The note is written before the hook runs, so anything OnUpdate adds to the journal
        // follows this component's own entry.
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public static Recorder On(GameObject go, string label, List<string> journal)
    {
        // Set the journal before the component wakes, so its first calls are recorded too.
        bool active = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        r.Journal = journal;
        go.SetActive(active);
        return r;
    }
}
