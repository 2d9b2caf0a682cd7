using System.Data.Common;
using Npgsql;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>PostgreSQL through one pooled data source per backend.</summary>
internal sealed class PostgresDialect(string connectionString) : SqlDialect
{
    /// <summary>Pool size when the connection string sets none: requests queue for a connection instead of
    /// exhausting the server's connection slots under a burst.</summary>
    public const int DefaultMaxPoolSize = 20;

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(WithPoolCap(connectionString));

    private static string WithPoolCap(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        bool explicitCap = connectionString.Contains("pool size", StringComparison.OrdinalIgnoreCase);
        if (!explicitCap) builder.MaxPoolSize = DefaultMaxPoolSize;
        // The same few statements run all the time: keep them prepared on the server instead of parsing
        // and planning each one again.
        if (!connectionString.Contains("auto prepare", StringComparison.OrdinalIgnoreCase))
            builder.MaxAutoPrepare = 64;
        // Nothing here sets session state (locks are transaction locks, and the serving claim unlocks before
        // its connection goes back), so a connection needs no reset statements every time it returns to the pool.
        if (!connectionString.Contains("reset on close", StringComparison.OrdinalIgnoreCase))
            builder.NoResetOnClose = true;
        // Every query here is a short walk down an index. Once a statement is prepared, a plan for an unknown
        // LIMIT assumes a tenth of the table: it goes parallel, and starting the workers alone takes longer
        // than the whole query, and its cost passes the JIT threshold, so each run compiled the query to
        // machine code first (20-30 ms, for a query of a fraction of a millisecond). Without either the same
        // plan is the plain index walk.
        if (string.IsNullOrEmpty(builder.Options))
            builder.Options = "-c max_parallel_workers_per_gather=0 -c jit=off";
        return builder.ConnectionString;
    }

    public override string Name => "PostgreSQL";

    public override DbConnection CreateConnection() => _dataSource.CreateConnection();

    /// <summary>An open pooled connection, for writes that run their own transaction statements.</summary>
    public ValueTask<NpgsqlConnection> OpenConnectionAsync(CancellationToken ct) => _dataSource.OpenConnectionAsync(ct);

    public override async Task<WriteScope> BeginWriteAsync(CancellationToken ct)
    {
        var connection = await _dataSource.OpenConnectionAsync(ct);
        try
        {
            var transaction = await connection.BeginTransactionAsync(ct);
            return new WriteScope(connection, transaction, connection.DisposeAsync);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    // Many rows per round trip, well under the limit of 65535 parameters per statement.
    public override int RowsPerStatement => 250;

    // Two batches write side by side: while one waits for its commit the next gathers the updates that arrive
    // meanwhile, so under load each batch carries many players' updates in one transaction (several processes
    // on one database would otherwise split the same updates into ever more, smaller transactions). Each batch
    // locks its accounts in id order, so two batches cannot deadlock.
    public override int StatisticsWriters => 2;

    public override bool TakesArrays => true;

    // A session lock on a connection kept open while serving; the server drops it when the session ends. Processes
    // sharing their state through Redis take it shared, any number at once; one serving alone takes it exclusively.
    public override async Task<IAsyncDisposable> ClaimServingAsync(bool shared, CancellationToken ct)
    {
        var connection = await _dataSource.OpenConnectionAsync(ct);
        var kind = shared ? "_shared" : "";
        try
        {
            await using var claim = new NpgsqlCommand($"SELECT pg_try_advisory_lock{kind}({ServingLockKey})", connection);
            if (await claim.ExecuteScalarAsync(ct) is true)
                return new ServingClaim(connection, kind);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        await connection.DisposeAsync();
        throw new InvalidOperationException(shared
            ? "A backend without --redis is serving this database alone; stop it or give it --redis too."
            : "Another backend is already serving this database; one process serves a database at a time (several need --redis).");
    }

    public override async Task CreateSequenceAsync(string name, CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        // The name is a constant of the caller's, never input.
        await using var create = new NpgsqlCommand($"CREATE SEQUENCE IF NOT EXISTS {name}", connection);
        try
        {
            await create.ExecuteNonQueryAsync(ct);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable)
        {
            // Another process starting at the same moment made it.
        }
    }

    private const long ServingLockKey = 7021904418;

    private sealed class ServingClaim(NpgsqlConnection connection, string kind) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            try
            {
                await using var release = new NpgsqlCommand($"SELECT pg_advisory_unlock{kind}({ServingLockKey})", connection);
                await release.ExecuteNonQueryAsync();
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
            {
                // The connection is gone, and the server dropped the lock with its session.
            }
            finally
            {
                await connection.DisposeAsync();
            }
        }
    }

    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(7021904417)";

    // Sorted, so that two transactions that lock some of the same accounts take them in the same order.
    public override string LockAccountsSql(string accountParameters) =>
        $"SELECT id FROM accounts WHERE id IN ({accountParameters}) ORDER BY id FOR NO KEY UPDATE";

    public override void ClearPools() => _dataSource.Dispose();
}
