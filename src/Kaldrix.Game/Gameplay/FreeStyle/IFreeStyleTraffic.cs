using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Gameplay.FreeStyle;

/// <summary>
/// What the FreeStyle chases need from the street traffic: where the police cars are, and which car is
/// a thief that can be told to flee and, once caught, parked.
/// </summary>
public interface IFreeStyleTraffic
{
    /// <summary>Police cars in the scene now.</summary>
    int PoliceCount { get; }

    /// <summary>Position of police car <paramref name="index"/> (0 to <see cref="PoliceCount"/> − 1).</summary>
    Vector3 PolicePosition(int index);

    /// <summary>The traffic car on <paramref name="root"/> is a thief.</summary>
    bool IsThief(GameObject root);

    /// <summary>Makes the thief on <paramref name="root"/> flee (or stop fleeing).</summary>
    void SetThiefing(GameObject root, bool fleeing);

    /// <summary>A caught thief becomes a parked car: never chosen again.</summary>
    void MakeEmpty(GameObject root);
}
