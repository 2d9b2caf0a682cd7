using System.Data.Common;
using System.Globalization;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>
/// One statement over many rows, as <c>head row, row, ... tail</c>. PostgreSQL takes many rows per statement
/// (one round trip); SQLite is fastest with one row per statement, prepared once and run again with new
/// values. Statements of the same size reuse one prepared command.
/// </summary>
internal sealed class RowStatement(string head, string rowTemplate, string separator, string tail, int columns)
{
    /// <summary>
    /// Runs the rows in their order, <paramref name="perStatement"/> at a time. <paramref name="rowTemplate"/>
    /// names its parameters <c>@c{column}_{0}</c>; <paramref name="onRow"/> reads rows a RETURNING clause gives.
    /// </summary>
    public async Task RunAsync<T>(WriteScope write, IReadOnlyList<T> rows, int perStatement,
        Action<T, object?[]> values, Action<DbDataReader>? onRow, CancellationToken ct)
    {
        DbCommand? command = null;
        var size = 0;
        var buffer = new object?[columns];
        try
        {
            for (var start = 0; start < rows.Count; start += perStatement)
            {
                var count = Math.Min(perStatement, rows.Count - start);
                if (command is null || size != count)
                {
                    if (command is not null && write.KeptCommands is null)
                        await command.DisposeAsync();
                    command = Get(write, count);
                    size = count;
                }
                for (var r = 0; r < count; r++)
                {
                    values(rows[start + r], buffer);
                    for (var c = 0; c < columns; c++)
                        command.Parameters[r * columns + c].Value = buffer[c] ?? DBNull.Value;
                }
                if (onRow is null)
                {
                    await command.ExecuteNonQueryAsync(ct);
                    continue;
                }
                await using var reader = await command.ExecuteReaderAsync(ct);
                while (await reader.ReadAsync(ct))
                    onRow(reader);
            }
        }
        finally
        {
            if (command is not null && write.KeptCommands is null)
                await command.DisposeAsync();
        }
    }

    // On a kept connection a statement is prepared once and then only re-bound, batch after batch.
    private DbCommand Get(WriteScope write, int count)
    {
        if (write.KeptCommands is not { } kept)
            return Build(write, count);
        if (!kept.TryGetValue((this, count), out var command))
            kept[(this, count)] = command = Build(write, count);
        command.Transaction = write.Transaction;
        return command;
    }

    private DbCommand Build(WriteScope write, int count)
    {
        var command = write.Command("");
        var parts = new string[count];
        for (var r = 0; r < count; r++)
        {
            var suffix = r.ToString(CultureInfo.InvariantCulture);
            parts[r] = string.Format(CultureInfo.InvariantCulture, rowTemplate, suffix);
            for (var c = 0; c < columns; c++)
                command.With($"@c{c}_{suffix}", null);
        }
        command.CommandText = head + string.Join(separator, parts) + tail;
        return command;
    }
}
