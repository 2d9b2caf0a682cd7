using System.Collections.Concurrent;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Storage;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>One recording waiting to be written, made with the run so that handing it over costs nothing.</summary>
public sealed class RecordingSave(LapRecording recording, string what)
{
    private volatile bool _pending;

    public LapRecording Recording { get; } = recording;

    /// <summary>"ghost" or "replay", for the log.</summary>
    public string What { get; } = what;

    /// <summary>The file it goes to; null keeps it in memory only.</summary>
    public string? Path { get; set; }

    /// <summary>True from the hand-over until the file is written (or given up); the recording is not touched meanwhile.</summary>
    public bool Pending
    {
        get => _pending;
        internal set => _pending = value;
    }
}

/// <summary>
/// Writes ghosts and replays on a thread of its own, so a lap's end costs the game's frame nothing: the frame
/// only queues a <see cref="RecordingSave"/> made at load. The encoding buffer is kept from save to save.
/// Whatever the writing still allocates (the file's own objects) is counted in <see cref="BytesAllocated"/>.
/// </summary>
public sealed class RecordingSaver
{
    private static readonly Lazy<RecordingSaver> Instance = new(() => new RecordingSaver());

    /// <summary>The game's one writer, started the first time a run is set up.</summary>
    public static RecordingSaver Shared => Instance.Value;

    private readonly ConcurrentQueue<RecordingSave> _queue = new();
    private readonly SemaphoreSlim _ready = new(0);
    private readonly LapRecordingWriter _writer = new(256 * 1024);
    private long _bytes;
    private int _written;

    private RecordingSaver()
    {
        // Both hand-over paths once on this (the game's) thread, so their first use does not fall on a frame.
        var probe = new RecordingSave(new LapRecording(), "nothing");
        _queue.Enqueue(probe);
        _queue.TryDequeue(out _);
        _ready.Release();
        _ready.Wait(0);
        new Thread(Run) { IsBackground = true, Name = "Recording writer" }.Start();
    }

    /// <summary>Bytes the writer thread allocated encoding and writing, over all saves so far.</summary>
    public long BytesAllocated => Interlocked.Read(ref _bytes);

    /// <summary>Saves finished so far (written or given up).</summary>
    public int Written => Volatile.Read(ref _written);

    /// <summary>Queues the save; it must not be pending already.</summary>
    public void Save(RecordingSave save)
    {
        if (save.Path is null) return;
        save.Pending = true;
        _queue.Enqueue(save);
        _ready.Release();
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) until the save is written.</summary>
    public static bool Wait(RecordingSave save, TimeSpan timeout) => SpinWait.SpinUntil(() => !save.Pending, timeout);

    private void Run()
    {
        while (true)
        {
            _ready.Wait();
            if (!_queue.TryDequeue(out var save)) continue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                Write(save);
            }
            catch (Exception e)
            {
                Log.Error($"The {save.What} could not be saved: {e}");
            }
            finally
            {
                Interlocked.Add(ref _bytes, GC.GetAllocatedBytesForCurrentThread() - before);
                Interlocked.Increment(ref _written);
                save.Pending = false;
            }
        }
    }

    private void Write(RecordingSave save)
    {
        if (save.Path is not { } path) return;
        ReadOnlySpan<byte> bytes;
        try
        {
            bytes = _writer.Encode(save.Recording);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"The {save.What} was not kept: {e.Message}");
            return;
        }
        if (!AtomicFile.TryWrite(path, bytes, out var error))
            Log.Warning($"The {save.What} could not be saved to {path}: {error}");
    }
}
