/*
 * Extension helpers that let the storage code build parameterised commands and read results
 * through the ADO.NET base classes, turning null into DBNull on the way in and back on the way
 * out.
 */
using System.Data.Common;

namespace Kaldrix.Server.Backend.Storage;

/// <summary>Small helpers for parameterised commands on any ADO.NET provider.</summary>
internal static class SqlCommands
{
    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Returns the same command so calls chain; parameters keep call order, which RowStatement
    /// relies on when it re-binds them by index.
    /// </summary>
    public static DbCommand With(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return command;
    }

    /// <summary>
    /// No row and a NULL value both come back as 0.
    /// </summary>
    public static async Task<long> ScalarLongAsync(this DbCommand command, CancellationToken ct)
    {
        var value = await command.ExecuteScalarAsync(ct);
        return value is null or DBNull ? 0 : Convert.ToInt64(value);
    }

    public static string? NullableString(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    /// <summary>
    /// Converting accepts whichever integer type the provider returns; a NULL column throws here,
    /// so nullable columns need NullableLong.
    /// </summary>
    public static long Long(this DbDataReader reader, int ordinal) => Convert.ToInt64(reader.GetValue(ordinal));

    public static long? NullableLong(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : Convert.ToInt64(reader.GetValue(ordinal));
}
