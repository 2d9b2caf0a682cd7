using Kaldrix.Server.Backend.Mail;
using Kaldrix.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;

namespace Kaldrix.Server.Backend;

/// <summary>A started backend. Dispose to stop it; queued mails are sent first.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly MailQueue _mail;
    private int _disposed;

    internal RunningBackend(WebApplication app, BackendStore store, MailQueue mail, Uri baseAddress, string? outboxDirectory)
    {
        _app = app;
        _mail = mail;
        Store = store;
        BaseAddress = baseAddress;
        OutboxDirectory = outboxDirectory;
    }

    /// <summary>Where the API answers, ending in "/", e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Folder recovery mails are written to; null when they go out by SMTP.</summary>
    public string? OutboxDirectory { get; }

    /// <summary>"SQLite" or "PostgreSQL".</summary>
    public string StorageName => Store.Dialect.Name;

    internal BackendStore Store { get; }

    /// <summary>Completes when the server is told to stop (Ctrl+C when it handles console signals).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _mail.DisposeAsync();
        await Store.DisposeAsync();
    }
}
