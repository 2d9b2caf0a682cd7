using StackExchange.Redis;

namespace Kaldrix.Server.Backend.Shared;

/// <summary>
/// What several backend processes on one database share through Redis: the boards' order, the session
/// cache and the rate-limit counters. PostgreSQL stays the record; everything here can be lost and is
/// rebuilt or simply starts again.
/// </summary>
internal sealed class SharedState : IAsyncDisposable
{
    private SharedState(ConnectionMultiplexer redis, string prefix, TimeProvider clock)
    {
        Redis = redis;
        Database = redis.GetDatabase();
        Prefix = prefix;
        Boards = new RedisRankBoards(Database, prefix);
        Sessions = new RedisSessionCache(Database, prefix);
        Limiter = new RedisRateLimiter(Database, prefix, clock);
    }

    public ConnectionMultiplexer Redis { get; }
    public IDatabase Database { get; }
    public string Prefix { get; }
    public RedisRankBoards Boards { get; }
    public RedisSessionCache Sessions { get; }
    public RedisRateLimiter Limiter { get; }

    /// <summary>Connects; <paramref name="configuration"/> is "host:port" or a StackExchange.Redis configuration string.</summary>
    public static async Task<SharedState> ConnectAsync(string configuration, string? password, string prefix, TimeProvider clock)
    {
        var redis = await ConnectMultiplexerAsync(configuration, password);
        return new SharedState(redis, prefix, clock);
    }

    /// <summary>
    /// A connection that keeps trying to reach the server while it is away, so a restarted Redis is picked
    /// up again without restarting the backend.
    /// </summary>
    public static async Task<ConnectionMultiplexer> ConnectMultiplexerAsync(string configuration, string? password)
    {
        var options = ConfigurationOptions.Parse(configuration);
        if (!string.IsNullOrEmpty(password))
            options.Password = password;
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        options.SyncTimeout = 5000;
        options.AsyncTimeout = 5000;
        options.ClientName ??= "kaldrix-server";
        var redis = await ConnectionMultiplexer.ConnectAsync(options);
        if (!redis.IsConnected)
        {
            await redis.DisposeAsync();
            throw new InvalidOperationException($"Redis at {configuration.Split(',')[0]} does not answer.");
        }
        return redis;
    }

    public async ValueTask DisposeAsync()
    {
        await Boards.DisposeAsync();
        await Redis.CloseAsync();
        await Redis.DisposeAsync();
    }
}
