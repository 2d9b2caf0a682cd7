using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// A junction: up to four exits (the end nodes of the roads that meet here) and a traffic-light cycle
/// that gives each phase <see cref="TrafficTime"/> seconds of green followed by 3 s of amber.
/// </summary>
public sealed class WaysControl : Behaviour
{
    /// <summary>Amber lasts this long; the wait timer sits exactly here while no amber runs.</summary>
    public const float AmberTime = 3f;

    /// <summary>Junctions farther than this from the player keep their lights as they are.</summary>
    public const float ActiveDistance = 300f;

    public int ways = 1;
    public bool TCActive;
    public int TrafficNumber = 1;
    public int[] trafficNumbers = new int[3];
    public float TrafficTime;
    public int TrafficWays = 2;
    public Transform? way1;
    public Transform? way2;
    public Transform? way3;
    public Transform? way4;
    public int way1Mode;
    public int way2Mode;
    public int way3Mode;
    public int way4Mode = 1;
    public string[] trafficMode = ["Way1", "Way2", "Way3", "Way4"];
    public float TrafficTimer;
    public float TrafficWaitTimer = AmberTime;
    public float stopDistance = 4f;
    public TNode?[] waysConnected = new TNode?[4];

    /// <summary>Exit k+1 only leads in (a one-way road's end): it obeys the lights but is never chosen.</summary>
    public bool[] entryOnly = new bool[4];

    /// <summary>Exit <paramref name="k"/> (1..4) may be taken by a car leaving the junction.</summary>
    public bool Choosable(int k) => k is >= 1 and <= 4 && Way(k) is not null && !entryOnly[k - 1];

    /// <summary>Exit <paramref name="k"/> (1..4), or null.</summary>
    public Transform? Way(int k) => k switch { 1 => way1, 2 => way2, 3 => way3, 4 => way4, _ => null };

    /// <summary>Mode flag of exit <paramref name="k"/> (1..4): 1 two-way, else one-way.</summary>
    public int WayMode(int k) => k switch { 1 => way1Mode, 2 => way2Mode, 3 => way3Mode, 4 => way4Mode, _ => 0 };

    protected override void Awake()
    {
        // Exit roads take their kind from the junction before the roads spread it over their nodes.
        for (int k = 1; k <= 4; k++)
            if (Way(k) is { } exit && ways >= k && exit.GameObject.GetComponent<TNode>() is { } node)
                node.mode = WayMode(k) == 1 ? TNode.TwoWay : TNode.OnWay;
    }

    protected override void Start()
    {
        for (int k = 1; k <= 4; k++)
            if (Way(k) is { } exit) waysConnected[k - 1] = exit.GameObject.GetComponent<TNode>();
        TrafficWaitTimer = AmberTime;
        if (!TCActive) return;
        TrafficTimer = TrafficTime;
        WriteLights();
    }

    protected override void Update()
    {
        if (!TCActive) return;
        var manager = AIContoller.manager;
        if (manager?.player is { } player && System.Numerics.Vector3.Distance(player.Position, Transform.Position) > ActiveDistance) return;
        Tick(GameObject.Host!.Time.DeltaTime);
    }

    /// <summary>Runs the light cycle for <paramref name="dt"/> seconds and writes the exits' light states.</summary>
    public void Tick(float dt)
    {
        TrafficTimer = Mathf.MoveTowards(TrafficTimer, 0f, dt);
        if (TrafficTimer == 0f)
        {
            TrafficWaitTimer = Mathf.MoveTowards(TrafficWaitTimer, 0f, dt);
            if (TrafficWaitTimer == 0f)
            {
                if (TrafficNumber >= TrafficWays) TrafficNumber = 0;
                TrafficNumber++;
                TrafficTimer = TrafficTime;
                TrafficWaitTimer = AmberTime;
            }
        }
        WriteLights();
    }

    private void WriteLights()
    {
        bool amber = TrafficWaitTimer != AmberTime;
        for (int i = 0; i < trafficNumbers.Length; i++)
        {
            int mask = trafficNumbers[i];
            for (int k = 0; k < trafficMode.Length && k < waysConnected.Length; k++)
            {
                if ((mask & (1 << k)) == 0 || waysConnected[k] is not { } node) continue;
                node.trafficMode = amber ? TrafficMode.Wait : i == TrafficNumber - 1 ? TrafficMode.Go : TrafficMode.Stop;
                node.trafficNode = true;
            }
        }
    }
}
