using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>The default store: one SQLite file in the data directory, in WAL mode.</summary>
internal sealed class SqliteDialect : SqlDialect
{
    private const string DatabaseFileName = "kaldrix-backend.db";
    private readonly string _connectionString;

    public SqliteDialect(string databaseFile)
    {
        databaseFile = Path.GetFullPath(databaseFile);
        Directory.CreateDirectory(Path.GetDirectoryName(databaseFile)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The database file used when none is named: kaldrix-backend.db in the data directory.</summary>
    public static string DefaultFile(string dataDirectory) => Path.Combine(dataDirectory, DatabaseFileName);

    public override string Name => "SQLite";

    public override DbConnection CreateConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.StateChange += static (sender, change) =>
        {
            if (change.CurrentState != System.Data.ConnectionState.Open)
                return;
            // In WAL mode NORMAL syncs at checkpoints instead of every commit: the file never corrupts, and a
            // power cut can at worst undo the last moments of updates. It is the difference between a few
            // hundred and several thousand statistics updates a second.
            using var pragma = ((SqliteConnection)sender!).CreateCommand();
            pragma.CommandText = "PRAGMA synchronous=NORMAL;";
            pragma.ExecuteNonQuery();
        };
        return connection;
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
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
