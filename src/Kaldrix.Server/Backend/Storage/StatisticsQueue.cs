using System.Threading.Channels;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// Collects the statistics updates of concurrent requests and hands them to writers in batches, so that
/// many players' updates share one transaction and one statement per table instead of queueing for the
/// database one by one.
/// </summary>
internal sealed class StatisticsQueue : IAsyncDisposable
{
    /// <summary>Updates written in one transaction at most; keeps statements well under parameter limits.</summary>
    public const int MaxBatch = 128;

    private readonly Channel<StatisticsUpdate> _pending = Channel.CreateUnbounded<StatisticsUpdate>();
    private readonly Func<IReadOnlyList<StatisticsUpdate>, Task> _writeBatch;
    private readonly Task[] _writers;

    /// <param name="writeBatch">Writes the updates in one transaction and completes each one's result.</param>
    /// <param name="writers">Batches written at the same time.</param>
    public StatisticsQueue(Func<IReadOnlyList<StatisticsUpdate>, Task> writeBatch, int writers)
    {
        _writeBatch = writeBatch;
        _writers = Enumerable.Range(0, writers).Select(_ => Task.Run(WriteLoopAsync)).ToArray();
    }

    /// <summary>Updates waiting for a writer.</summary>
    public int Waiting => _pending.Reader.Count;

    /// <summary>Queues the update; the task ends once it is committed (with the account's statistics) or refused (null).</summary>
    public Task<IReadOnlyList<StatisticRecord>?> WriteAsync(StatisticsUpdate update, CancellationToken ct)
    {
        if (!_pending.Writer.TryWrite(update))
            throw new ObjectDisposedException(nameof(StatisticsQueue));
        return update.Done.Task.WaitAsync(ct);
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<StatisticsUpdate>(MaxBatch);
        while (await _pending.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _pending.Reader.TryRead(out var update))
                batch.Add(update);
            if (batch.Count == 0)
                continue; // another writer took them
            try
            {
                await _writeBatch(batch);
            }
            catch (Exception) when (batch.Count > 1)
            {
                // One update that cannot be written (its account was deleted meanwhile) fails the whole
                // transaction: write them one by one so that only that one fails.
                foreach (var update in batch)
                    await WriteAloneAsync(update);
            }
            catch (Exception e)
            {
                batch[0].Done.TrySetException(e);
            }
        }
    }

    private async Task WriteAloneAsync(StatisticsUpdate update)
    {
        try
        {
            await _writeBatch([update]);
        }
        catch (Exception e)
        {
            update.Done.TrySetException(e);
        }
    }

    /// <summary>Writes what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _pending.Writer.TryComplete();
        await Task.WhenAll(_writers);
    }
}
