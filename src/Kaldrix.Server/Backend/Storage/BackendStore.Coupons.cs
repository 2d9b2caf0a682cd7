namespace Kaldrix.Server.Backend.Storage;

internal sealed partial class BackendStore
{
    private const char GrantSeparator = ',';
    private const string CoinStatistic = "PlayerCoins";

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
    /// <param name="coinsOf">Coins the grants pay; credited to the account's coin balance in the same
    /// transaction (saturating at the largest int), so a coupon pays exactly once however many redeem at once.</param>
    public async Task<(RedeemOutcome Outcome, IReadOnlyList<string> Grants, int? Balance)> RedeemCouponAsync(string code,
        string catalogVersion, string accountId, DateTimeOffset now, Func<IReadOnlyList<string>, int> coinsOf,
        CancellationToken ct)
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
            if (!await reader.ReadAsync(ct))
                return (RedeemOutcome.NotFound, [], null);
            if (reader.NullableLong(1) is { } expires && expires <= Millis(now))
                return (RedeemOutcome.Expired, [], null);
            grants = reader.GetString(0);
        }

        await using (var claim = connection.Command("""
                         INSERT INTO coupon_redemptions (code, account_id, redeemed_at) VALUES (@code, @account, @now)
                         ON CONFLICT (code, account_id) DO NOTHING
                         """, transaction)
                     .With("@code", code).With("@account", accountId).With("@now", Millis(now)))
        {
            if (await claim.ExecuteNonQueryAsync(ct) != 1)
                return (RedeemOutcome.AlreadyRedeemed, [], null);
        }

        await using (var spend = connection.Command(
                         "UPDATE coupons SET remaining_uses = remaining_uses - 1 WHERE code = @code AND remaining_uses > 0",
                         transaction)
                     .With("@code", code))
        {
            if (await spend.ExecuteNonQueryAsync(ct) != 1)
                return (RedeemOutcome.UsedUp, [], null);
        }
        var granted = grants.Split(GrantSeparator);
        var balance = await CreditCoinsAsync(write, accountId, coinsOf(granted), now, ct);
        await transaction.CommitAsync(ct);
        return (RedeemOutcome.Redeemed, granted, balance);
    }

    /// <summary>
    /// Adds coins to the account's balance inside a write and returns the new balance. The account's rows are
    /// locked first where writers run side by side, as the statistics write does, so neither overwrites the
    /// other. A balance that exists keeps its time (the time play last changed it, which the statistics
    /// check measures from); a new one starts now.
    /// </summary>
    private async Task<int> CreditCoinsAsync(WriteScope write, string accountId, int coins, DateTimeOffset now,
        CancellationToken ct)
    {
        if (Dialect.LockAccountsSql("@a0") is { } lockSql)
        {
            await using var lockRows = write.Command(lockSql).With("@a0", accountId);
            await lockRows.ExecuteNonQueryAsync(ct);
        }
        await using var credit = write.Command("""
                INSERT INTO player_statistics (account_id, name, value, updated_at) VALUES (@account, @name, @coins, @now)
                ON CONFLICT (account_id, name) DO UPDATE SET value =
                    CASE WHEN player_statistics.value > @max - @coins THEN @max ELSE player_statistics.value + @coins END
                """)
            .With("@account", accountId).With("@name", CoinStatistic).With("@coins", coins)
            .With("@max", int.MaxValue).With("@now", Millis(now));
        await credit.ExecuteNonQueryAsync(ct);
        await using var read = write.Command(
                "SELECT value FROM player_statistics WHERE account_id = @account AND name = @name")
            .With("@account", accountId).With("@name", CoinStatistic);
        return (int)await read.ScalarLongAsync(ct);
    }
}
