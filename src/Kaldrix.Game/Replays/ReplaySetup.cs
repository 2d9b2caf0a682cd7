using Kaldrix.Engine;

namespace Kaldrix.Game.Replays;

/// <summary>Adds recording, the ghost and the replay player to a Drift/Race level.</summary>
public static class ReplaySetup
{
    public static GameObject AddTo()
    {
        var obj = new GameObject("Replays");
        obj.AddComponent<RunRecorder>();
        obj.AddComponent<GhostDriver>();
        obj.AddComponent<ReplayDirector>();
        obj.AddComponent<LapBoardPanel>();
        return obj;
    }
}
