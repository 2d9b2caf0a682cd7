namespace Kaldrix.Online.Backend;

/// <summary>Redeems a coupon code against a catalogue version.</summary>
public sealed record RedeemCouponRequest(string? CouponCode, string? CatalogVersion);

/// <summary>One catalogue item a coupon granted.</summary>
public sealed record GrantedItem(string ItemId, string ItemClass, string CatalogVersion);

/// <summary>
/// The items granted, in the coupon's order; <see cref="Coins"/> the coins the server credited to the
/// account and <see cref="Balance"/> its coin balance after them.
/// </summary>
public sealed record RedeemCouponResult(IReadOnlyList<GrantedItem> GrantedItems, int Coins = 0, int? Balance = null);
