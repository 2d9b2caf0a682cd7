using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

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
            ? new SqliteDialect(options.DataDirectory)
            : new PostgresDialect(options.PostgresConnectionString);
}

internal sealed class SqliteDialect : SqlDialect
{
    private const string DatabaseFileName = "kaldrix-backend.db";
    private readonly string _connectionString;

    public SqliteDialect(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, DatabaseFileName),
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Name => "SQLite";

    public override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    public override async Task PrepareAsync(CancellationToken ct)
    {
        await using var connection = CreateConnection();
        await connection.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        // WAL lets readers go on while one writer commits; the mode is kept in the database file.
        command.CommandText = "PRAGMA journal_mode=WAL;";
        await command.ExecuteNonQueryAsync(ct);
    }

    public override void ClearPools() => SqliteConnection.ClearAllPools();
}

internal sealed class PostgresDialect(string connectionString) : SqlDialect
{
    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public override string Name => "PostgreSQL";

    public override DbConnection CreateConnection() => _dataSource.CreateConnection();

    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(7021904417)";

    public override void ClearPools() => _dataSource.Dispose();
}
