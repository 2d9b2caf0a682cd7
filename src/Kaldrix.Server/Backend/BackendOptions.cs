using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend;

/// <summary>Everything the account backend can be told at start.</summary>
public sealed class BackendOptions
{
    /// <summary>Folder of the SQLite database (and the default outbox); used when no PostgreSQL connection is given.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>SQLite database file; defaults to kaldrix-backend.db in <see cref="DataDirectory"/>.</summary>
    public string? DatabaseFile { get; set; }

    /// <summary>When set, PostgreSQL holds the data instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// When set ("host:port" or a StackExchange.Redis configuration string), the boards, session cache and
    /// rate limits live in this Redis and any number of processes may serve one PostgreSQL database.
    /// </summary>
    public string? RedisConfiguration { get; set; }

    /// <summary>Password for Redis, kept out of the command line (KALDRIX_REDIS_PASSWORD).</summary>
    public string? RedisPassword { get; set; }

    /// <summary>Start of every Redis key of this backend, so several databases can share one Redis.</summary>
    public string RedisKeyPrefix { get; set; } = "kaldrix:";

    /// <summary>Addresses to listen on; port 0 picks a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Folder recovery mails are written to when no SMTP server is configured; defaults to "outbox" in the data directory.</summary>
    public string? OutboxDirectory { get; set; }

    /// <summary>Address players' browsers reach this server at, for reset links; defaults to the first listening address.</summary>
    public Uri? PublicBaseUrl { get; set; }

    /// <summary>When set (with a host), recovery mails go through this SMTP server instead of the outbox.</summary>
    public SmtpOptions? Smtp { get; set; }

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    public TimeSpan ResetTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    public PasswordHashOptions PasswordHashing { get; set; } = new();

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>What play can earn; uploaded coins and stars beyond it are refused.</summary>
    public EconomyOptions Economy { get; set; } = new();

    /// <summary>Source of the current time for expiry and rate windows.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Adds log providers; when null, logs go to the console. Framework request logs stay at warnings so no link or token reaches a log.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Stop on Ctrl+C / SIGTERM; the stand-alone executable sets this, an embedding game leaves it off.</summary>
    public bool HandleConsoleSignals { get; set; }

    /// <summary>The user's local data folder for the backend.</summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.Create), "Kaldrix", "backend");
}
