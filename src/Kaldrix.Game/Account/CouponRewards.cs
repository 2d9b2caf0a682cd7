namespace Kaldrix.Game.Account;

/// <summary>What a coupon pays, by the item class of the first item it grants.</summary>
public static class CouponRewards
{
    /// <summary>Catalogue version coupons are redeemed against.</summary>
    public const string CatalogVersion = "Coin";

    private static readonly (string ItemClass, int Coins, string Message)[] Table =
    [
        ("100K", 100000, "Successfully Get <color=yellow>100k</color> Coins "),
        ("200K", 200000, "Successfully Get <color=yellow>200k</color> Coins "),
        ("300K", 300000, "Successfully Get <color=yellow>300k</color> Coins "),
        ("400K", 400000, "Successfully Get <color=yellow>400k</color> Coins "),
        ("500K", 500000, "Successfully Get <color=yellow>500k</color> Coins "),
    ];

    /// <summary>The coins and message of an item class; false for a class not in the table.</summary>
    public static bool TryFind(string itemClass, out int coins, out string message)
    {
        foreach (var row in Table)
        {
            if (row.ItemClass == itemClass)
            {
                (coins, message) = (row.Coins, row.Message);
                return true;
            }
        }
        (coins, message) = (0, "");
        return false;
    }
}
