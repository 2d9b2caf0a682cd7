using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// One unit of writes: a connection with an open transaction. Disposing rolls back whatever was not
/// committed and hands the connection back.
/// </summary>
internal sealed class WriteScope(DbConnection connection, DbTransaction transaction, Func<ValueTask> release)
    : IAsyncDisposable
{
    public DbConnection Connection { get; } = connection;

    public DbTransaction Transaction { get; } = transaction;

    public DbCommand Command(string sql) => Connection.Command(sql, Transaction);

    public Task CommitAsync(CancellationToken ct) => Transaction.CommitAsync(ct);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Transaction.DisposeAsync();
        }
        finally
        {
            await release();
        }
    }
}
