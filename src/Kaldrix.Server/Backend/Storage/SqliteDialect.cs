using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>The default store: one SQLite file in the data directory, in WAL mode.</summary>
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

    public override void ClearPools()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
