using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// The default store: one SQLite file in the data directory, in WAL mode. Reads use pooled connections
/// and run side by side; all writes of the process share one connection and take turns at a gate.
/// </summary>
internal sealed class SqliteDialect : SqlDialect
{
    private const string DatabaseFileName = "kaldrix-backend.db";

    // How long a write waits inside SQLite for another process (the admin commands) to finish its write.
    private const int BusyTimeoutMilliseconds = 10_000;

    private readonly string _databaseFile;
    private readonly string _connectionString;
    private readonly string _writerConnectionString;

    // SQLite has one writer at a time per file. Letting every request open its own write transaction makes
    // them collide on the lock, and the driver's retry after SQLITE_BUSY sleeps in 150 ms steps; queueing
    // at an in-process gate instead hands the lock over without sleeping.
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private SqliteConnection? _writer;
    private readonly Dictionary<(object Statement, int Rows), DbCommand> _writerCommands = new();

    public SqliteDialect(string databaseFile)
    {
        databaseFile = Path.GetFullPath(databaseFile);
        _databaseFile = databaseFile;
        // Addresses and password hashes: the folder is 0700 when this creates it, the database and its
        // journal files 0600 (SQLite gives the journal files the database file's mode).
        PrivateFiles.CreateDirectory(Path.GetDirectoryName(databaseFile)!);
        if (!File.Exists(databaseFile))
            PrivateFiles.Create(databaseFile).Dispose();
        foreach (var file in new[] { databaseFile, databaseFile + "-wal", databaseFile + "-shm" })
            PrivateFiles.Restrict(file);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
        builder.Pooling = false;
        _writerConnectionString = builder.ToString();
    }

    /// <summary>The database file used when none is named: kaldrix-backend.db in the data directory.</summary>
    public static string DefaultFile(string dataDirectory) => Path.Combine(dataDirectory, DatabaseFileName);

    public override string Name => "SQLite";

    // Without round trips to save, one prepared row statement run again beats parsing and binding a long
    // statement (SQLite looks parameters up by name one after the other).
    public override int RowsPerStatement => 1;

    public override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    public override async Task<WriteScope> BeginWriteAsync(CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            var writer = _writer ??= OpenWriter();
            // IMMEDIATE: take the write lock now, so another process's writer makes this one wait in
            // busy_timeout rather than fail half-way through.
            var transaction = writer.BeginTransaction(deferred: false);
            return new WriteScope(writer, transaction, ReleaseWriter, _writerCommands);
        }
        catch
        {
            DropWriter();
            _writeGate.Release();
            throw;
        }
    }

    private ValueTask ReleaseWriter()
    {
        _writeGate.Release();
        return ValueTask.CompletedTask;
    }

    private SqliteConnection OpenWriter()
    {
        var connection = new SqliteConnection(_writerConnectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // In WAL mode NORMAL syncs at checkpoints instead of every commit: the file never corrupts, and a power
        // cut can at worst undo the last moments of updates. Only the writer needs it; readers never commit.
        pragma.CommandText = $"PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={BusyTimeoutMilliseconds}; " +
                             $"PRAGMA wal_autocheckpoint={WriterCheckpointPages};";
        pragma.ExecuteNonQuery();
        _checkpoints ??= Task.Run(() => CheckpointLoopAsync(_stopping.Token));
        return connection;
    }

    // A checkpoint copies the log back into the database file and syncs it. Run by the writer at every
    // thousand pages (SQLite's default) it stalled every write behind it; here a background connection
    // checkpoints the log while writes go on, and the writer only steps in if the log grows far behind.
    private const int WriterCheckpointPages = 20_000;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(500);
    private readonly CancellationTokenSource _stopping = new();
    private Task? _checkpoints;

    private async Task CheckpointLoopAsync(CancellationToken ct)
    {
        try
        {
            await using var connection = new SqliteConnection(_writerConnectionString);
            await connection.OpenAsync(ct);
            await using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = $"PRAGMA busy_timeout={BusyTimeoutMilliseconds}; PRAGMA wal_checkpoint(PASSIVE);";
            using var timer = new PeriodicTimer(CheckpointInterval);
            while (await timer.WaitForNextTickAsync(ct))
            {
                try
                {
                    await checkpoint.ExecuteNonQueryAsync(ct);
                }
                catch (SqliteException)
                {
                    // Busy or locked: the next tick tries again, and the writer's own limit stays in place.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void DropWriter()
    {
        foreach (var command in _writerCommands.Values)
            command.Dispose();
        _writerCommands.Clear();
        _writer?.Dispose();
        _writer = null;
    }

    // A lock file next to the database, held open without sharing: the kernel drops the claim with the process.
    public override Task<IAsyncDisposable> ClaimServingAsync(bool shared, CancellationToken ct)
    {
        if (shared)
            throw new InvalidOperationException("A SQLite database is served by one process; several need PostgreSQL.");
        try
        {
            var claim = new FileStream(_databaseFile + ".serving", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            PrivateFiles.Restrict(claim.Name);
            return Task.FromResult<IAsyncDisposable>(claim);
        }
        catch (IOException e)
        {
            throw new InvalidOperationException(
                $"Another backend is already serving {_databaseFile}; one process serves a database at a time.", e);
        }
    }

    public override async Task PrepareAsync(CancellationToken ct)
    {
        await using var connection = CreateConnection();
        await connection.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        // WAL lets readers go on while one writer commits; the mode is kept in the database file.
        command.CommandText = "PRAGMA journal_mode=WAL;";
        await command.ExecuteNonQueryAsync(ct);
    }

    public override void ClearPools()
    {
        _stopping.Cancel();
        try
        {
            _checkpoints?.Wait();
        }
        catch (AggregateException)
        {
        }
        _writeGate.Wait();
        try
        {
            DropWriter();
        }
        finally
        {
            _writeGate.Release();
        }
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
