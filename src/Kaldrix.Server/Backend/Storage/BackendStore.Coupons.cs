/*
 * Stores coupons and redeems them for accounts. A coupon row holds its grants as one joined text,
 * the uses left and an optional expiry, while each redemption is a row of its own in
 * coupon_redemptions. RedeemCouponAsync checks the coupon, claims it for the account and then
 * takes one use; it commits only when all three steps succeed, so a refusal leaves no trace.
 */
namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    /// <summary>
    /// Joins the grants on writing and splits them on reading, so a grant must not contain a comma
    /// itself. Changing it would make stored rows split wrongly.
    /// </summary>
    private const char GrantSeparator = ',';

    /// <summary>Adds a coupon; false when the code exists already.</summary>
    public async Task<bool> AddCouponAsync(CouponRecord coupon, DateTimeOffset now, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        await using var insert = write.Command("""
                INSERT INTO coupons (code, catalog_version, grants, remaining_uses, expires_at, created_at)
                VALUES (@code, @catalog, @grants, @uses, @expires, @now)
                ON CONFLICT (code) DO NOTHING
                """)
            .With("@code", coupon.Code).With("@catalog", coupon.CatalogVersion)
            .With("@grants", string.Join(GrantSeparator, coupon.Grants)).With("@uses", coupon.Uses)
            .With("@expires", coupon.ExpiresAt is { } at ? Millis(at) : null).With("@now", Millis(now));
        // On an existing code the insert does nothing and reports 0 rows, so the stored coupon
        // stays as it was.
        var added = await insert.ExecuteNonQueryAsync(ct) == 1;
        await write.CommitAsync(ct);
        return added;
    }

    /// <summary>Every coupon with its remaining uses, for the admin command.</summary>
    public async Task<IReadOnlyList<CouponRecord>> ListCouponsAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command(
            "SELECT code, catalog_version, grants, remaining_uses, expires_at FROM coupons ORDER BY code");
        var coupons = new List<CouponRecord>();
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            coupons.Add(new CouponRecord(reader.GetString(0), reader.GetString(1),
                reader.GetString(2).Split(GrantSeparator), (int)reader.Long(3),
                reader.NullableLong(4) is { } expires ? Time(expires) : null));
        }
        return coupons;
    }

    /// <summary>
    /// Redeems a coupon for one account. The redemption row's primary key makes it once per account, and the
    /// conditional decrement makes the uses run out exactly; both happen in one transaction, so concurrent
    /// redeems can neither exceed the uses nor pay one account twice.
    /// </summary>
    public async Task<(RedeemOutcome Outcome, IReadOnlyList<string> Grants)> RedeemCouponAsync(string code,
        string catalogVersion, string accountId, DateTimeOffset now, CancellationToken ct)
    {
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        string grants;
        await using (var find = connection.Command(
                         "SELECT grants, expires_at FROM coupons WHERE code = @code AND catalog_version = @catalog",
                         transaction)
                     .With("@code", code).With("@catalog", catalogVersion))
        await using (var reader = await find.ExecuteReaderAsync(ct))
        {
            // A code that exists under another catalog version is also NotFound.
            if (!await reader.ReadAsync(ct))
                return (RedeemOutcome.NotFound, []);
            // A coupon without an expiry never runs out of time; one that expires at 1000 is
            // already refused when now is 1000.
            if (reader.NullableLong(1) is { } expires && expires <= Millis(now))
                return (RedeemOutcome.Expired, []);
            grants = reader.GetString(0);
        }

        // The claim comes before the use is taken, so an account that redeemed earlier hears
        // AlreadyRedeemed even when no uses are left.
        await using (var claim = connection.Command("""
                         INSERT INTO coupon_redemptions (code, account_id, redeemed_at) VALUES (@code, @account, @now)
                         ON CONFLICT (code, account_id) DO NOTHING
                         """, transaction)
                     .With("@code", code).With("@account", accountId).With("@now", Millis(now)))
        {
            if (await claim.ExecuteNonQueryAsync(ct) != 1)
                return (RedeemOutcome.AlreadyRedeemed, []);
        }

        await using (var spend = connection.Command(
                         "UPDATE coupons SET remaining_uses = remaining_uses - 1 WHERE code = @code AND remaining_uses > 0",
                         transaction)
                     .With("@code", code))
        {
            // Leaving without a commit also undoes the claim above. With one use left and two
            // accounts, the first brings it to 0; the second updates no row, gets UsedUp and keeps
            // no redemption row.
            if (await spend.ExecuteNonQueryAsync(ct) != 1)
                return (RedeemOutcome.UsedUp, []);
        }
        await transaction.CommitAsync(ct);
        return (RedeemOutcome.Redeemed, grants.Split(GrantSeparator));
    }
}
