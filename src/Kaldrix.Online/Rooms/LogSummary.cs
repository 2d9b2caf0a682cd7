using System.Diagnostics;
using LiteNetLib;

namespace Kaldrix.Online.Rooms;

/// <summary>
/// Keeps noisy, expected faults (junk datagrams, refused packets, a taken port) to one line per kind a
/// minute: the first of a kind is written at once, the rest are counted and summed up in the next line
/// of that kind once the minute is over. Only the first line of a message is kept, so an exception's
/// stack never reaches the log. Thread-safe: the transport writes from its own threads.
/// </summary>
public sealed class LogSummary
{
    private readonly Action<string> _sink;
    private readonly TimeSpan _interval;
    private readonly Func<TimeSpan> _now;
    private readonly Dictionary<string, (TimeSpan Next, int Held, string Last)> _kinds = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public LogSummary(Action<string> sink, TimeSpan? interval = null, Func<TimeSpan>? now = null)
    {
        _sink = sink;
        _interval = interval ?? TimeSpan.FromMinutes(1);
        var watch = Stopwatch.StartNew();
        _now = now ?? (() => watch.Elapsed);
    }

    /// <summary>Notes one fault of <paramref name="kind"/>; writes a line when the kind's minute allows.</summary>
    public void Note(string kind, string message)
    {
        string line = FirstLine(message);
        string? write = null;
        lock (_lock)
        {
            var now = _now();
            if (_kinds.TryGetValue(kind, out var state) && now < state.Next)
            {
                _kinds[kind] = (state.Next, state.Held + 1, line);
                return;
            }
            int held = _kinds.TryGetValue(kind, out state) ? state.Held : 0;
            _kinds[kind] = (now + _interval, 0, line);
            write = held > 0 ? $"{line} (and {held} more like it in the last minute)" : line;
        }
        _sink(write);
    }

    /// <summary>Writes what is still held back (at shutdown).</summary>
    public void Flush()
    {
        List<string> lines = [];
        lock (_lock)
        {
            foreach (var (kind, state) in _kinds.ToList())
            {
                if (state.Held > 0) lines.Add($"{state.Last} ({state.Held} like it not shown)");
                _kinds[kind] = (state.Next, 0, state.Last);
            }
        }
        foreach (var line in lines) _sink(line);
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).Trim();
    }
}

/// <summary>
/// Routes the transport's own log (process-wide) to every summary that asked for it, one kind per
/// message wording. The transport does not say which of a process's connections a line is about, so each
/// listener hears them all.
/// </summary>
public sealed class TransportLog : INetLogger
{
    private static readonly Lock ListenersLock = new();
    private static LogSummary[] _listeners = [];
    private static readonly TransportLog Instance = new();

    private TransportLog()
    {
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var listeners = Volatile.Read(ref _listeners);
        if (listeners.Length == 0) return;
        string text = args.Length == 0 ? str : SafeFormat(str, args);
        // A message's kind is its wording without the numbers and addresses that vary.
        string kind = "net:" + Kind(text);
        foreach (var summary in listeners) summary.Note(kind, "rooms: transport: " + text);
    }

    /// <summary>Makes the transport write through <paramref name="summary"/> too, until <see cref="Remove"/>.</summary>
    public static void Add(LogSummary summary)
    {
        lock (ListenersLock)
        {
            NetDebug.Logger = Instance;
            _listeners = [.. _listeners, summary];
        }
    }

    public static void Remove(LogSummary summary)
    {
        lock (ListenersLock) _listeners = _listeners.Where(l => !ReferenceEquals(l, summary)).ToArray();
    }

    private static string SafeFormat(string format, object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static string Kind(string text)
    {
        int end = text.IndexOfAny(['\r', '\n', ':']);
        var head = end < 0 ? text : text[..end];
        return new string(head.Where(c => !char.IsDigit(c)).Take(40).ToArray());
    }
}
