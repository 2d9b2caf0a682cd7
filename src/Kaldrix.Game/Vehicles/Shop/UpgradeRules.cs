using System.Numerics;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>What a performance upgrade level costs and how its bar is drawn.</summary>
public static class UpgradeRules
{
    /// <summary>Coins per level.</summary>
    public const int PricePerLevel = 1000;

    /// <summary>Levels of each upgrade.</summary>
    public const int MaxLevel = PrefKeys.MaxUpgradeLevel;

    /// <summary>Whether a balance pays one more level; short balances open the <c>EnoughMoney</c> panel.</summary>
    public static bool CanPay(int coins) => coins >= PricePerLevel;

    /// <summary>Whether the Add button of an upgrade at <paramref name="level"/> stays usable.</summary>
    public static bool CanAdd(int level) => level != MaxLevel;

    /// <summary>Anchored position of an upgrade bar at <paramref name="level"/>.</summary>
    public static Vector2 BarPosition(int level) => new(2f * level, 0f);

    /// <summary>Size delta of an upgrade bar at <paramref name="level"/>.</summary>
    public static Vector2 BarSize(int level) => new(4f * level, 0f);
}
