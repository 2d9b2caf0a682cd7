using System.Data.Common;
using System.Reflection;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// All reads and writes of the backend, as parameterised SQL that runs unchanged on SQLite and PostgreSQL.
/// Every method opens its own pooled connection, so callers may run them in parallel.
/// </summary>
internal sealed partial class BackendStore : IAsyncDisposable
{
    private const string MigrationResourcePrefix = "Kaldrix.Server.Backend.Storage.Migrations.";

    private readonly StatisticsQueue _statistics;

    public BackendStore(SqlDialect dialect)
    {
        Dialect = dialect;
        _statistics = new StatisticsQueue(WriteStatisticsAsync, dialect.StatisticsWriters);
    }

    /// <summary>How often the count rows that fell to zero are dropped.</summary>
    public static readonly TimeSpan PurgeInterval = TimeSpan.FromMinutes(1);

    private readonly CancellationTokenSource _stopping = new();
    private Task? _purges;

    /// <summary>Starts the background upkeep (dropping empty count rows); call once the schema is current.</summary>
    public void StartUpkeep() => _purges ??= Task.Run(() => PurgeLoopAsync(_stopping.Token));

    private async Task PurgeLoopAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(PurgeInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                try
                {
                    await PurgeEmptyCountsAsync(ct);
                }
                catch (Exception e) when (e is DbException or InvalidOperationException)
                {
                    // The database is busy or going away: the zeros wait for the next round.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public SqlDialect Dialect { get; }

    /// <summary>Finishes the queued writes and closes the database's connections.</summary>
    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        if (_purges is not null)
            await _purges;
        await _statistics.DisposeAsync();
        Dialect.ClearPools();
    }

    /// <summary>Brings the schema up to date; safe to run at every start.</summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        await Dialect.PrepareAsync(ct);
        await using var write = await Dialect.BeginWriteAsync(ct);
        var (connection, transaction) = (write.Connection, write.Transaction);
        if (Dialect.MigrationLockSql is { } lockSql)
        {
            await using var lockCommand = connection.Command(lockSql, transaction);
            await lockCommand.ExecuteNonQueryAsync(ct);
        }
        await using (var create = connection.Command(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)",
            transaction))
        {
            await create.ExecuteNonQueryAsync(ct);
        }

        var applied = new HashSet<long>();
        await using (var query = connection.Command("SELECT version FROM schema_migrations", transaction))
        await using (var reader = await query.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
                applied.Add(reader.Long(0));
        }

        foreach (var (version, sql) in Migrations())
        {
            if (applied.Contains(version))
                continue;
            await using (var script = connection.Command(sql, transaction))
                await script.ExecuteNonQueryAsync(ct);
            await using var record = connection.Command(
                    "INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @at)", transaction)
                .With("@version", version)
                .With("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            await record.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>The migration scripts in order; a script's number is the digits before its first underscore.</summary>
    internal static IEnumerable<(long Version, string Sql)> Migrations()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var scripts = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(MigrationResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => (Version: long.Parse(n[MigrationResourcePrefix.Length..].Split('_')[0]), Name: n))
            .OrderBy(s => s.Version);
        foreach (var (version, name) in scripts)
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            yield return (version, reader.ReadToEnd());
        }
    }

    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = Dialect.CreateConnection();
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    private static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset Time(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);
}
