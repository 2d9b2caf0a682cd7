using System.Globalization;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Storage;

namespace Kaldrix.Server.Backend.Coupons;

/// <summary>Creating and listing coupons, for the operator's command line; works while the server runs.</summary>
public static class CouponAdmin
{
    /// <summary>Adds a coupon to the configured database. Returns null on success, else what is wrong.</summary>
    /// <param name="grants">Item classes of the "Coin" catalogue, e.g. "100K".</param>
    /// <param name="expiresAt">Moment from which the coupon no longer redeems; null for never.</param>
    public static async Task<string?> AddAsync(BackendOptions options, string code, IReadOnlyList<string> grants, int uses,
        DateTimeOffset? expiresAt, CancellationToken ct = default)
    {
        var store = new BackendStore(SqlDialect.For(options));
        try
        {
            await store.MigrateAsync(ct);
            return await AddAsync(store, options.Clock.GetUtcNow(), code, grants, uses, expiresAt, ct);
        }
        finally
        {
            await store.DisposeAsync();
        }
    }

    internal static async Task<string?> AddAsync(BackendStore store, DateTimeOffset now, string code,
        IReadOnlyList<string> grants, int uses, DateTimeOffset? expiresAt, CancellationToken ct)
    {
        if (InputRules.CouponCode(code, out var normalized) is { } badCode)
            return badCode;
        if (grants.Count == 0)
            return "A coupon must grant at least one item.";
        var classes = new List<string>();
        foreach (var grant in grants)
        {
            if (CoinCatalogue.FindByClass(grant.Trim()) is not { } item)
                return $"\"{grant}\" is not an item class of the {CoinCatalogue.CatalogVersion} catalogue ("
                       + string.Join(", ", CoinCatalogue.Items.Select(i => i.ItemClass)) + ").";
            classes.Add(item.ItemClass);
        }
        if (uses < 1)
            return "A coupon needs at least one use.";
        var coupon = new CouponRecord(normalized, CoinCatalogue.CatalogVersion, classes, uses, expiresAt);
        return await store.AddCouponAsync(coupon, now, ct) ? null : $"A coupon with the code {normalized} exists already.";
    }

    /// <summary>One line per coupon: code, grants, remaining uses and expiry.</summary>
    public static async Task<IReadOnlyList<string>> ListAsync(BackendOptions options, CancellationToken ct = default)
    {
        var store = new BackendStore(SqlDialect.For(options));
        try
        {
            await store.MigrateAsync(ct);
            return (await store.ListCouponsAsync(ct))
                .Select(c => string.Create(CultureInfo.InvariantCulture,
                    $"{c.Code}\t{string.Join(',', c.Grants)}\t{c.Uses} left\t{(c.ExpiresAt is { } at ? "expires " + at.ToString("u", CultureInfo.InvariantCulture) : "no expiry")}"))
                .ToArray();
        }
        finally
        {
            await store.DisposeAsync();
        }
    }
}
