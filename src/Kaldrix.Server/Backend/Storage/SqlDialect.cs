using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>What differs between the two databases; the SQL itself is shared.</summary>
internal abstract class SqlDialect
{
    public abstract string Name { get; }

    /// <summary>A connection for reads; writes go through <see cref="BeginWriteAsync"/>.</summary>
    public abstract DbConnection CreateConnection();

    /// <summary>A connection with a started transaction for writes.</summary>
    public abstract Task<WriteScope> BeginWriteAsync(CancellationToken ct);

    /// <summary>Statement run first in the migration transaction so that two servers never migrate at once.</summary>
    public virtual string? MigrationLockSql => null;

    /// <summary>
    /// Statement that holds the rows of the listed accounts (parameter names, comma-separated) until the
    /// transaction ends, so that two writers of one account's statistics take turns; null where writes are
    /// serialised anyway.
    /// </summary>
    public virtual string? LockAccountsSql(string accountParameters) => null;

    /// <summary>Takes arrays as parameters (a batch's rows as one array per column).</summary>
    public virtual bool TakesArrays => false;

    /// <summary>Statistics batches written at the same time.</summary>
    public virtual int StatisticsWriters => 1;

    /// <summary>Rows written by one statement in bulk writes.</summary>
    public abstract int RowsPerStatement { get; }

    /// <summary>
    /// Claims the database for one serving process until the result is disposed, or, with
    /// <paramref name="shared"/>, for one of several that share their state through Redis; fails with
    /// <see cref="InvalidOperationException"/> while a process of the other kind (or, unshared, any) serves it.
    /// </summary>
    public abstract Task<IAsyncDisposable> ClaimServingAsync(bool shared, CancellationToken ct);

    /// <summary>A database sequence for numbers drawn by every serving process; only databases that are shared have one.</summary>
    public virtual Task CreateSequenceAsync(string name, CancellationToken ct) =>
        throw new InvalidOperationException($"{Name} cannot be served by several processes; use PostgreSQL.");

    /// <summary>One-time database settings before migrations.</summary>
    public virtual Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>Drops pooled connections, so the database can be removed or closed cleanly.</summary>
    public abstract void ClearPools();

    public static SqlDialect For(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteDialect(options.DatabaseFile ?? SqliteDialect.DefaultFile(options.DataDirectory))
            : new PostgresDialect(options.PostgresConnectionString);
}
