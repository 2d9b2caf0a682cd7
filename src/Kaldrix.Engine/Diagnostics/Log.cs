namespace Kaldrix.Engine.Diagnostics;

/// <summary>
/// The engine's log. Lines go to standard error and to every attached sink. Safe to call from any thread;
/// meant for rare events, not per-frame output.
/// </summary>
public static class Log
{
    private static readonly Lock SinkLock = new();
    private static Action<LogLevel, string>[] _sinks = [];

    /// <summary>Whether lines are also written to standard error. On by default.</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line with the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (WriteToStandardError)
        {
            Console.Error.WriteLine($"[{LevelTag(level)}] {message}");
        }

        // Sinks are swapped as a whole array, so reading the field once gives a stable list.
        foreach (Action<LogLevel, string> sink in Volatile.Read(ref _sinks))
        {
            sink(level, message);
        }
    }

    /// <summary>Attaches a sink that receives every later line until the returned handle is disposed.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (SinkLock)
        {
            _sinks = [.. _sinks, sink];
        }

        return new SinkHandle(sink);
    }

    private static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (SinkLock)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0)
            {
                return;
            }

            var remaining = new Action<LogLevel, string>[_sinks.Length - 1];
            Array.Copy(_sinks, 0, remaining, 0, index);
            Array.Copy(_sinks, index + 1, remaining, index, remaining.Length - index);
            _sinks = remaining;
        }
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "log",
    };

    private sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        private Action<LogLevel, string>? _sink = sink;

        public void Dispose()
        {
            Action<LogLevel, string>? sink = Interlocked.Exchange(ref _sink, null);
            if (sink is not null)
            {
                RemoveSink(sink);
            }
        }
    }
}
