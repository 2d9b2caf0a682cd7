using System.Data.Common;
using System.Security.Cryptography;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Kaldrix.Server.Backend.Storage;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Kaldrix.Server.Tests.Infrastructure;

/// <summary>
/// A real backend on 127.0.0.1 with a free port, on its own fresh database (a temporary SQLite folder, or a
/// new PostgreSQL database dropped afterwards), a manual clock and captured logs.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    /// <summary>
    /// Accounts made by RegisterAsync share this password, so a test can log in to them again.
    /// </summary>
    public const string Password = "correct horse battery";

    private static int _counter;
    private readonly string _directory;
    /// <summary>
    /// Null on SQLite; the dump and the clean-up use this to tell the two databases apart.
    /// </summary>
    private readonly string? _postgresDatabase;
    private readonly List<BackendClient> _clients = [];

    private TestBackend(RunningBackend server, ManualClock clock, CapturedLogs logs, string directory,
        string? postgresDatabase, BackendOptions options)
    {
        Server = server;
        Clock = clock;
        Logs = logs;
        _directory = directory;
        _postgresDatabase = postgresDatabase;
        Options = options;
    }

    /// <summary>
    /// PostgresStorageAttribute reads this too, and skips its tests when it is blank.
    /// </summary>
    public static string? PostgresAdminConnectionString => Environment.GetEnvironmentVariable("KALDRIX_TEST_PG");

    /// <summary>A throw-away Redis for the shared mode ("127.0.0.1:PORT"); ./test starts one.</summary>
    public static string? RedisConfiguration => Environment.GetEnvironmentVariable("KALDRIX_TEST_REDIS");

    /// <summary>
    /// RestartAsync replaces the server, so a reference kept from before a restart points to a
    /// stopped one.
    /// </summary>
    public RunningBackend Server { get; private set; }
    public ManualClock Clock { get; }
    public CapturedLogs Logs { get; }
    public BackendOptions Options { get; }
    public string Outbox => Server.OutboxDirectory!;

    /// <summary>Starts a backend; <paramref name="configure"/> may change the options (rate limits and the economy check are off unless it sets them).</summary>
    public static async Task<TestBackend> StartAsync(StorageKind storage, Action<BackendOptions>? configure = null)
    {
        var directory = Directory.CreateTempSubdirectory("kaldrix-backend-test-").FullName;
        var clock = new ManualClock();
        var logs = new CapturedLogs();
        var options = new BackendOptions
        {
            DataDirectory = directory,
            Urls = "http://127.0.0.1:0",
            Clock = clock,
            // Tests register hundreds of accounts at once; the hashing queue's bound has its own test.
            PasswordHashing = new PasswordHashOptions { MemoryKiB = 256, Iterations = 1, Parallelism = 1, MaxQueued = 4096 },
            RateLimits = RateLimitOptions.None(),
            Economy = EconomyOptions.Off(),
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Trace).AddProvider(logs),
        };
        string? database = null;
        if (storage == StorageKind.PostgresRedis)
        {
            // Each backend keys its Redis state apart, so tests running side by side share one Redis.
            options.RedisConfiguration = RedisConfiguration;
            options.RedisKeyPrefix = "test:" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ":";
        }
        if (storage is StorageKind.Postgres or StorageKind.PostgresRedis)
        {
            database = "kaldrix_test_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
            await AdminAsync($"CREATE DATABASE {database}");
            options.PostgresConnectionString =
                new NpgsqlConnectionStringBuilder(PostgresAdminConnectionString) { Database = database }.ToString();
        }
        configure?.Invoke(options);
        try
        {
            var server = await BackendServer.StartAsync(options);
            return new TestBackend(server, clock, logs, directory, database, options);
        }
        catch
        {
            if (database is not null)
                await AdminAsync($"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            throw;
        }
    }

    /// <summary>Stops the server and starts it again over the same database and address; clients keep working.</summary>
    public async Task RestartAsync()
    {
        // The options still ask for port 0, which would give a new port. Fixing the present
        // address keeps the existing clients valid.
        Options.Urls = Server.BaseAddress.AbsoluteUri.TrimEnd('/');
        // The old server must stop first, because it holds the port and the database.
        await Server.DisposeAsync();
        Server = await BackendServer.StartAsync(Options);
    }

    /// <summary>
    /// Another server on the same database and Redis, on its own port (the shared mode); stopped with the
    /// test backend.
    /// </summary>
    public async Task<RunningBackend> StartAnotherAsync()
    {
        var urls = Options.Urls;
        Options.Urls = "http://127.0.0.1:0";
        try
        {
            var another = await BackendServer.StartAsync(Options);
            _others.Add(another);
            return another;
        }
        finally
        {
            Options.Urls = urls;
        }
    }

    private readonly List<RunningBackend> _others = [];

    /// <summary>A client of <paramref name="server"/> (by default this backend's) holding <paramref name="token"/>.</summary>
    public BackendClient ClientOf(RunningBackend server, string? token = null)
    {
        var client = new BackendClient(server.BaseAddress) { SessionToken = token };
        _clients.Add(client);
        return client;
    }

    /// <summary>A client without a session.</summary>
    public BackendClient NewClient()
    {
        var client = new BackendClient(Server.BaseAddress);
        _clients.Add(client);
        return client;
    }

    /// <summary>Registers a new account with a unique address and user name; the client holds its session.</summary>
    public async Task<(BackendClient Client, LoginResult Login, string Email)> RegisterAsync()
    {
        // The counter is shared by all instances, and tests may run in parallel, so it is raised
        // atomically.
        var n = Interlocked.Increment(ref _counter);
        var email = $"player{n}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3))}@example.com";
        // This runs before the first await, so when one thread starts many registrations at once,
        // the clients are still added to the plain list one after another.
        var client = NewClient();
        var result = await client.RegisterAsync(email, Password, $"player{n}_{Random.Shared.Next(100000)}");
        Assert.True(result.IsSuccess, result.ToString());
        return (client, result.Value!, email);
    }

    /// <summary>Rows of <paramref name="table"/> whose <paramref name="column"/> is <paramref name="value"/>, read straight from the database.</summary>
    public async Task<long> CountRowsAsync(string table, string column, string value)
    {
        await using var connection = Server.Store.Dialect.CreateConnection();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Table and column names cannot be bound as parameters and go in as text, so they must be
        // plain identifiers; only the value is bound.
        command.CommandText = $"SELECT COUNT(*) FROM {table} WHERE {column} = @v";
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@v";
        parameter.Value = value;
        command.Parameters.Add(parameter);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    internal BackendStore Store => Server.Store;

    /// <summary>Every value of every table, as text, one row per line.</summary>
    public async Task<string> DumpAllTextAsync()
    {
        await using var connection = Server.Store.Dialect.CreateConnection();
        await connection.OpenAsync();
        var tables = new List<string>();
        // The names are collected and this reader closed before the tables are read, because an
        // Npgsql connection allows one open reader at a time.
        await using (var list = connection.CreateCommand())
        {
            list.CommandText = _postgresDatabase is null
                ? "SELECT name FROM sqlite_master WHERE type = 'table'"
                : "SELECT table_name FROM information_schema.tables WHERE table_schema = 'public'";
            await using var reader = await list.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                tables.Add(reader.GetString(0));
        }
        var text = new System.Text.StringBuilder();
        foreach (var table in tables)
        {
            await using var select = connection.CreateCommand();
            select.CommandText = $"SELECT * FROM {table}";
            await using var reader = await select.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                text.Append(table).Append(':');
                // Nulls become empty text, and the invariant culture keeps numbers and dates the
                // same on every machine.
                for (var i = 0; i < reader.FieldCount; i++)
                    text.Append(' ').Append(reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture));
                text.AppendLine();
            }
        }
        return text.ToString();
    }

    /// <summary>Waits for the mail queue to write <paramref name="count"/> mails and returns their texts, oldest first.</summary>
    public async Task<string[]> WaitForMailsAsync(int count)
    {
        // 200 tries with pauses of 25 ms give the queue about five seconds. If more mails than
        // asked for have arrived, all of them are returned.
        for (var i = 0; i < 200; i++)
        {
            // The folder may not exist before the first mail. Sorting is by path, so the order by
            // age rests on file names that sort by time.
            var files = Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*.eml").Order().ToArray() : [];
            if (files.Length >= count)
                return files.Select(File.ReadAllText).ToArray();
            await Task.Delay(25);
        }
        throw new TimeoutException($"Expected {count} mails in {Outbox}.");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
            client.Dispose();
        foreach (var other in _others)
            await other.DisposeAsync();
        await Server.DisposeAsync();
        if (_postgresDatabase is not null)
            await AdminAsync($"DROP DATABASE IF EXISTS {_postgresDatabase} WITH (FORCE)");
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Runs one statement on the admin connection, not on the test database, because PostgreSQL
    /// cannot drop the database a connection is using.
    /// </summary>
    private static async Task AdminAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(PostgresAdminConnectionString);
        await connection.OpenAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}
