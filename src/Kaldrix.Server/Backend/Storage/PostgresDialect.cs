using System.Data.Common;
using Npgsql;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>PostgreSQL through one pooled data source per backend.</summary>
internal sealed class PostgresDialect(string connectionString) : SqlDialect
{
    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public override string Name => "PostgreSQL";

    public override DbConnection CreateConnection() => _dataSource.CreateConnection();

    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(7021904417)";

    public override void ClearPools() => _dataSource.Dispose();
}
