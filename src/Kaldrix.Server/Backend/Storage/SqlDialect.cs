using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>What differs between the two databases; the SQL itself is shared.</summary>
internal abstract class SqlDialect
{
    public abstract string Name { get; }

    public abstract DbConnection CreateConnection();

    /// <summary>Statement run first in the migration transaction so that two servers never migrate at once.</summary>
    public virtual string? MigrationLockSql => null;

    /// <summary>One-time database settings before migrations.</summary>
    public virtual Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>Drops pooled connections, so the database can be removed or closed cleanly.</summary>
    public abstract void ClearPools();

    public static SqlDialect For(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteDialect(options.DatabaseFile ?? SqliteDialect.DefaultFile(options.DataDirectory))
            : new PostgresDialect(options.PostgresConnectionString);
}
