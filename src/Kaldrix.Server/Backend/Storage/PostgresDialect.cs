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
        return builder.ConnectionString;
    }

    public override string Name => "PostgreSQL";

    public override DbConnection CreateConnection() => _dataSource.CreateConnection();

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

    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(7021904417)";

    public override string AccountLockSql => "SELECT id FROM accounts WHERE id = @account FOR UPDATE";

    public override void ClearPools() => _dataSource.Dispose();
}
