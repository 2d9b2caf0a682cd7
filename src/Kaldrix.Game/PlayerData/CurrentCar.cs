using Kaldrix.Engine.Storage;

namespace Kaldrix.Game.PlayerData;

/// <summary>
/// The stored current car ("KD2_CurrentVehicle") is only ever a garage index: a save holding anything else
/// (an old or damaged one) is repaired to the first owned car, or the first car when none is owned, and the
/// repair is stored, so the race scene never spawns nothing.
/// </summary>
public static class CurrentCar
{
    /// <summary>The stored car when it is a garage index, else the repaired one (also written back).</summary>
    public static int ReadRepaired(PreferenceStore store, IReadOnlyList<bool>? owned, int carCount)
    {
        int stored = store.GetInt(PrefKeys.CurrentVehicle);
        if (stored >= 0 && stored < carCount) return stored;
        int repaired = FirstOwned(owned, carCount);
        store.SetInt(PrefKeys.CurrentVehicle, repaired);
        Engine.Diagnostics.Log.Warning($"The saved current car {stored} is not in the garage; car {repaired} is current now.");
        return repaired;
    }

    /// <summary>The first owned car, or car 0 (the free starter) when none is marked owned.</summary>
    public static int FirstOwned(IReadOnlyList<bool>? owned, int carCount)
    {
        if (owned is not null)
            for (int i = 0; i < owned.Count && i < carCount; i++)
                if (owned[i]) return i;
        return 0;
    }
}
