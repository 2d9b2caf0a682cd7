using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay;

// Race positions.
public sealed partial class GameUI
{
    /// <summary>The ordering of the race: furthest along first.</summary>
    public static readonly Comparison<CarController> sort = static (a, b) => RaceRanking.Compare(a.posDist, b.posDist);

    /// <summary>Orders the cars by progress and numbers their positions from 1.</summary>
    public void Racing()
    {
        carControllers.Sort(sort);
        for (int i = 0; i < carControllers.Count; i++) carControllers[i].playerNumber = i + 1;
        if (carPenalty) penaltyTime += Time.DeltaTime;
    }
}
