using EngineLog = Kaldrix.Engine.Diagnostics.Log;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Kaldrix.Server.Backend;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Game.Platform;

/// <summary>
/// The account backend running inside the game's own process, on loopback with a free port and its
/// SQLite database in the game's data directory: one command gives the whole game. Dispose to stop it.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    /// <summary>Folder of the backend's database inside the game's data directory.</summary>
    public const string BackendFolderName = "backend";

    private readonly RunningBackend _backend;

    private EmbeddedServices(RunningBackend backend) => _backend = backend;

    /// <summary>Where the embedded backend answers, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BackendAddress => _backend.BaseAddress;

    /// <summary>Folder of recovery mails (no mail leaves the machine from the embedded server).</summary>
    public string? OutboxDirectory => _backend.OutboxDirectory;

    /// <summary>
    /// Starts the backend over <paramref name="dataDirectory"/>/backend; its warnings go to the engine log.
    /// <paramref name="configure"/> may change the settings (rate limits, password hashing) before the start.
    /// </summary>
    public static async Task<EmbeddedServices> StartAsync(string dataDirectory, Action<BackendOptions>? configure = null,
        CancellationToken ct = default)
    {
        var options = new BackendOptions
        {
            DataDirectory = Path.Combine(dataDirectory, BackendFolderName),
            Urls = "http://127.0.0.1:0",
            HandleConsoleSignals = false,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning).AddProvider(new EngineLogProvider()),
        };
        configure?.Invoke(options);
        var backend = await BackendServer.StartAsync(options, ct);
        return new EmbeddedServices(backend);
    }

    public ValueTask DisposeAsync() => _backend.DisposeAsync();

    /// <summary>Sends the backend's log lines to the engine log.</summary>
    private sealed class EngineLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new EngineLogger();

        public void Dispose()
        {
        }

        private sealed class EngineLogger : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter)
            {
                var text = "backend: " + formatter(state, exception);
                if (logLevel >= LogLevel.Error)
                    EngineLog.Error(text);
                else
                    EngineLog.Warning(text);
            }
        }
    }
}
