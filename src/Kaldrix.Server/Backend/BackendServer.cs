/*
 * Brings the account backend up in a fixed order: database and optional Redis first, then the web
 * host with its logging, mail queue and limiters, then the routes, and last the listening socket.
 * StartAsync does the whole sequence and hands the running pieces to the caller in a
 * RunningBackend. Until that return this method cleans up itself, so a failed step disposes what
 * was opened and rethrows. With Redis configured, the rate limiter and login lockout work against
 * shared state; otherwise they live in this process.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Mail;
using Kaldrix.Server.Backend.Routes;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Shared;
using Kaldrix.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend;

/// <summary>Starts the account backend: the stand-alone server, the game's embedded copy and the tests all use this.</summary>
public static class BackendServer
{
    private const string OutboxFromAddress = "Kaldrix Drift <noreply@localhost>";

    /// <summary>Migrates the database, starts listening and returns once requests are served.</summary>
    public static async Task<RunningBackend> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        // Checked before anything is opened, so this refusal leaves nothing to dispose.
        if (options.RedisConfiguration is not null && string.IsNullOrWhiteSpace(options.PostgresConnectionString))
            throw new InvalidOperationException("--redis needs a PostgreSQL database (--db or --postgres): a SQLite file is served by one process.");
        var store = new BackendStore(SqlDialect.For(options));
        SharedState? shared = null;
        try
        {
            // The schema must be current before serving starts or expired rows are purged, as both
            // work on the migrated store.
            await store.MigrateAsync(ct);
            if (options.RedisConfiguration is { } redis)
            {
                // Assigned before the store starts using it, so the catch below can dispose the
                // connection if the next step throws.
                shared = await SharedState.ConnectAsync(redis, options.RedisPassword, options.RedisKeyPrefix, options.Clock);
                await store.StartServingSharedAsync(shared, ct);
            }
            else
                await store.StartServingAsync(ct);
            // Expiry is judged by the configured clock, so a substituted clock decides what counts
            // as expired.
            await store.PurgeExpiredAsync(options.Clock.GetUtcNow(), ct);
        }
        catch
        {
            await store.DisposeAsync();
            if (shared is not null)
                await shared.DisposeAsync();
            throw;
        }
        var hasher = new PasswordHasher(options.PasswordHashing);

        // Empty Args keep the embedding process's command line out of the host's configuration,
        // and the content root follows the program's folder, not the current directory.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = InputLimits.RequestBodyMaxBytes;
        });
        builder.Logging.ClearProviders();
        if (options.ConfigureLogging is { } configure)
            configure(builder.Logging);
        else
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Framework request logs print full addresses, reset tokens included: keep them to warnings and above.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The host resolves a single IHostLifetime and the last registration wins, so this
        // replaces the default one that listens for Ctrl+C and SIGTERM.
        if (!options.HandleConsoleSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kaldrix.Backend");
        var outbox = options.OutboxDirectory ?? Path.Combine(options.DataDirectory, "outbox");
        // An Smtp object with a null or empty host does not match the pattern, so mail then goes
        // to the outbox folder.
        IMailSender sender = options.Smtp is { Host.Length: > 0 } smtp
            ? new SmtpMailSender(smtp)
            : new OutboxMailSender(outbox, OutboxFromAddress, options.Clock);
        var mail = new MailQueue(sender, logger);

        Uri? publicBase = options.PublicBaseUrl;
        IRateLimiter limiter = shared is null ? new FixedWindowRateLimiter(options.Clock) : shared.Limiter;
        if (shared is not null)
            shared.Boards.Log = logger;
        ILoginLockout lockout = shared is null
            ? new LoginLockout(options.Clock, options.RateLimits.LoginLockout)
            : new RedisLoginLockout(shared.Database, shared.Prefix, options.Clock, options.RateLimits.LoginLockout);
        // The lambda reads publicBase when called, not now: without a configured address the value
        // is known only after the socket is bound further down.
        var services = new BackendServices(options, store, hasher, limiter, lockout, mail, logger,
            () => publicBase!);

        // Registered ahead of the routes so it wraps their handlers. Both filters require that the
        // response has not started, because status and headers can no longer change after that;
        // such exceptions travel on to the web server.
        app.Use(async (http, next) =>
        {
            try
            {
                await next(http);
            }
            catch (HashingBusyException) when (!http.Response.HasStarted)
            {
                // More passwords wait for hashing than the queue holds: come back in a moment.
                http.Response.Clear();
                http.Response.Headers.RetryAfter = "2";
                await Api.Error(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyRequests, Api.TooManyText)
                    .ExecuteAsync(http);
            }
            catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
            {
                // The type and place only; exception texts of drivers can quote request values.
                logger.LogError("Request {Method} {Path} failed: {Error} at {Site}", http.Request.Method,
                    http.Request.Path.Value, e.GetType().Name, e.TargetSite?.Name);
                // Drops the status, headers and buffered body a handler may have set before it
                // threw, so the error reply stands alone.
                http.Response.Clear();
                await Api.Error(StatusCodes.Status500InternalServerError, BackendErrorCodes.ServerError,
                    "The server could not complete the request. Please try again later.").ExecuteAsync(http);
            }
        });
        InfoRoute.Map(app);
        AccountRoutes.Map(app, services);
        StatisticsRoutes.Map(app, services);
        PlayerDataRoutes.Map(app, services);
        ProfileRoutes.Map(app, services);
        CouponRoutes.Map(app, services);
        ResetPage.Map(app, services);
        LapBoardRoutes.Map(app, services);
        // Runs only when no mapped route matches. Its default pattern skips paths that end like a
        // file name, such as "/a.png", which get the framework's bare 404.
        app.MapFallback(() => Api.Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound, "There is no such request."));

        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            // The web app goes first, so no handler is left using the mail queue or the store when
            // they are disposed.
            await app.DisposeAsync();
            await mail.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
        // After the start, Urls holds the bound addresses: a requested port 0 appears here as the
        // port actually picked, for example 49731. Only the first address is taken.
        var baseAddress = new Uri(app.Urls.First().TrimEnd('/') + "/");
        publicBase = publicBase is null ? baseAddress : EndWithSlash(publicBase);
        if (!baseAddress.IsLoopback)
            logger.LogWarning("The backend listens beyond this machine at {Address}", baseAddress);
        logger.LogInformation("Backend on {Address} with {Storage}{Shared}", baseAddress, store.Dialect.Name,
            shared is null ? "" : " and Redis");
        return new RunningBackend(app, store, mail, baseAddress, options.Smtp is null ? outbox : null);
    }

    /// <summary>
    /// Resolving a relative path against a Uri replaces the last segment unless the base ends in a
    /// slash: "/game" plus "reset" gives "/reset", "/game/" gives "/game/reset".
    /// </summary>
    private static Uri EndWithSlash(Uri uri) =>
        uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");

    /// <summary>Leaves process signals to the embedding program.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        /// <summary>
        /// Completes at once, so the host starts without waiting for any signal; stopping is up to
        /// the code that holds the running backend.
        /// </summary>
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
