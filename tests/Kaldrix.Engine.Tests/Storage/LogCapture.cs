using System.Collections.Concurrent;
using Kaldrix.Engine.Diagnostics;

namespace Kaldrix.Engine.Tests.Storage;

/// <summary>
/// Collects log lines that mention <see cref="Filter"/> (a test's own directory), so tests running in
/// parallel do not see each other's lines.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();
    private readonly IDisposable _sink;

    public LogCapture(string filter)
    {
        Filter = filter;
        _sink = Log.AddSink((level, message) =>
        {
            if (message.Contains(filter, StringComparison.Ordinal))
            {
                _lines.Enqueue((level, message));
            }
        });
    }

    public string Filter { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. _lines];

    public void Dispose() => _sink.Dispose();
}
