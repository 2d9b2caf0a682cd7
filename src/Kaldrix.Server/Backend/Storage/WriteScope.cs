using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// One unit of writes: a connection with an open transaction. Disposing rolls back whatever was not
/// committed and hands the connection back.
/// </summary>
internal sealed class WriteScope(DbConnection connection, DbTransaction transaction, Func<ValueTask> release,
    Dictionary<(object Statement, int Rows), DbCommand>? keptCommands = null)
    : IAsyncDisposable
{
    /// <summary>
    /// Prepared commands kept with a long-lived connection across transactions, or null when the
    /// connection goes back to a pool after this scope.
    /// </summary>
    public Dictionary<(object Statement, int Rows), DbCommand>? KeptCommands { get; } = keptCommands;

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
