using System.Data.Common;
using System.Reflection;
using Kaldrix.Server.Backend.Shared;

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

    // The boards of the ranked statistics, once the server serves this database; null for a store opened by
    // the operator's commands, whose ranks (never asked for) would count rows.
    private Dictionary<string, RankIndex>? _boards;
    private IAsyncDisposable? _servingClaim;
    private long _writeSequence;
    private readonly SessionCache _sessions = new();

    // Boards, session cache and limits in Redis, shared with the other processes serving this database;
    // null for a process that serves it alone.
    private SharedState? _shared;

    // Drawn by a write while it holds the rows of its accounts, so a later write of the same account always
    // draws a larger number even where writes commit side by side (or, with Redis, in other processes).
    private async ValueTask<long> NextWriteSequenceAsync(WriteScope write, CancellationToken ct)
    {
        if (_shared is null)
            return Interlocked.Increment(ref _writeSequence);
        await using var next = write.Command("SELECT nextval('board_write_sequence')");
        return await next.ScalarLongAsync(ct);
    }

    /// <summary>
    /// Claims the database for this server (one serving process per database: the boards and the session
    /// cache follow this process's writes only) and builds the ranked statistics' boards from the table. Call
    /// once the schema is current and before requests are served.
    /// </summary>
    public async Task StartServingAsync(CancellationToken ct)
    {
        if (_boards is not null || _shared is not null)
            throw new InvalidOperationException("The store is already serving.");
        _servingClaim = await Dialect.ClaimServingAsync(shared: false, ct);
        var boards = new Dictionary<string, RankIndex>(StringComparer.Ordinal);
        await using var connection = await OpenAsync(ct);
        foreach (var name in RankedStatistics.Names)
        {
            var rows = new List<(string, int, long)>();
            await using (var query = connection.Command(
                             "SELECT account_id, value, updated_at FROM player_statistics WHERE name = @name")
                         .With("@name", name))
            await using (var reader = await query.ExecuteReaderAsync(ct))
            {
                while (await reader.ReadAsync(ct))
                    rows.Add((reader.GetString(0), (int)reader.Long(1), reader.Long(2)));
            }
            var board = new RankIndex();
            board.Load(rows);
            boards[name] = board;
        }
        _boards = boards;
    }

    /// <summary>
    /// Serves the database together with other processes through Redis: the boards, the session cache and
    /// the limits are the shared ones, and the boards are refilled from the table when Redis has lost them.
    /// Call once the schema is current and before requests are served.
    /// </summary>
    public async Task StartServingSharedAsync(SharedState shared, CancellationToken ct)
    {
        if (_boards is not null || _shared is not null)
            throw new InvalidOperationException("The store is already serving.");
        _servingClaim = await Dialect.ClaimServingAsync(shared: true, ct);
        await Dialect.CreateSequenceAsync("board_write_sequence", ct);
        _shared = shared;
        shared.Boards.Attach(ReadBoardRowsAsync);
        await shared.Boards.EnsureReadyAsync(RankedStatistics.Names, TimeSpan.FromMinutes(2), ct);
        shared.Boards.StartWatching(ReportAgainAsync);
    }

    /// <summary>
    /// Reports accounts to the shared boards once more, as read now under their row locks with a new sequence
    /// number: for the reports a stopped process committed but never sent.
    /// </summary>
    private async Task ReportAgainAsync(IReadOnlyList<string> accounts)
    {
        var ct = CancellationToken.None;
        var sorted = accounts.Distinct().Order(StringComparer.Ordinal).ToArray();
        Dictionary<(string Account, string Name), (int Value, long At)> current;
        long sequence;
        await using (var write = await Dialect.BeginWriteAsync(ct))
        {
            current = await ReadStatisticsForUpdateAsync(write, sorted, ct);
            sequence = await NextWriteSequenceAsync(write, ct);
            await write.CommitAsync(ct);
        }
        foreach (var name in RankedStatistics.Names)
        {
            var changes = sorted.Select(a => (a, current.TryGetValue((a, name), out var held) ? ((int Value, long At)?)held : null)).ToList();
            await _shared!.Boards.ApplyAsync(name, changes, sequence);
        }
    }

    private async IAsyncEnumerable<(string Account, int Value, long At)> ReadBoardRowsAsync(string statistic,
        [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var query = connection.Command(
                "SELECT account_id, value, updated_at FROM player_statistics WHERE name = @name")
            .With("@name", statistic);
        await using var reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            yield return (reader.GetString(0), (int)reader.Long(1), reader.Long(2));
    }

    /// <summary>The ranked statistic's board in order, from memory or Redis (tests compare it with the table).</summary>
    internal async Task<List<(string Account, int Value, long At)>> BoardSnapshotAsync(string statistic) =>
        _shared is { } shared ? await shared.Boards.SnapshotAsync(statistic) : Board(statistic)!.Snapshot();

    /// <summary>The board of a ranked statistic while serving, else null.</summary>
    internal RankIndex? Board(string statistic) => _boards?.GetValueOrDefault(statistic);

    public SqlDialect Dialect { get; }

    /// <summary>Statistics updates waiting for a writer (tests wait for a batch to gather).</summary>
    internal int StatisticsWaiting => _statistics.Waiting;

    /// <summary>Finishes the queued writes and closes the database's connections.</summary>
    public async ValueTask DisposeAsync()
    {
        await _statistics.DisposeAsync();
        if (_shared is not null)
            await _shared.DisposeAsync();
        if (_servingClaim is not null)
            await _servingClaim.DisposeAsync();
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
