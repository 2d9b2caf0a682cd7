namespace Kaldrix.Server.Backend.Coupons;

/// <summary>One item coupons can grant.</summary>
internal sealed record CatalogueItem(string ItemId, string ItemClass);

/// <summary>The coin packs coupons pay out; the game turns the item class into coins.</summary>
internal static class CoinCatalogue
{
    public const string CatalogVersion = "Coin";

    public static readonly IReadOnlyList<CatalogueItem> Items =
    [
        new("Coins100K", "100K"),
        new("Coins200K", "200K"),
        new("Coins300K", "300K"),
        new("Coins400K", "400K"),
        new("Coins500K", "500K"),
    ];

    public static CatalogueItem? FindByClass(string itemClass) =>
        Items.FirstOrDefault(i => string.Equals(i.ItemClass, itemClass, StringComparison.OrdinalIgnoreCase));
}
