namespace Kaldrix.Server.Backend.Coupons;

/// <summary>One item coupons can grant.</summary>
internal sealed record CatalogueItem(string ItemId, string ItemClass, int Coins);

/// <summary>
/// The coin packs coupons pay out. The server credits the coins of a coupon's first item to the account's
/// "PlayerCoins" as it redeems it (the game pays by the first item's class, and shows the new balance).
/// </summary>
internal static class CoinCatalogue
{
    public const string CatalogVersion = "Coin";

    public static readonly IReadOnlyList<CatalogueItem> Items =
    [
        new("Coins100K", "100K", 100_000),
        new("Coins200K", "200K", 200_000),
        new("Coins300K", "300K", 300_000),
        new("Coins400K", "400K", 400_000),
        new("Coins500K", "500K", 500_000),
    ];

    /// <summary>Coins a coupon with these grants pays: its first item's, or none when that is not a coin pack.</summary>
    public static int CoinsOf(IReadOnlyList<string> grants) => grants.Count > 0 && FindByClass(grants[0]) is { } item ? item.Coins : 0;

    public static CatalogueItem? FindByClass(string itemClass) =>
        Items.FirstOrDefault(i => string.Equals(i.ItemClass, itemClass, StringComparison.OrdinalIgnoreCase));
}
