namespace Kaldrix.Online.Backend;

/// <summary>Outcome of one backend call: either a value or an error text to show as it is.</summary>
public sealed class BackendResult<T> where T : class
{
    private BackendResult(T? value, string? error, string? errorCode, int statusCode)
    {
        Value = value;
        Error = error;
        ErrorCode = errorCode;
        StatusCode = statusCode;
    }

    /// <summary>The reply; set exactly when <see cref="IsSuccess"/>.</summary>
    public T? Value { get; }

    /// <summary>The server's error text, or the client's when the server could not be reached.</summary>
    public string? Error { get; }

    /// <summary>One of <see cref="BackendErrorCodes"/> on failure.</summary>
    public string? ErrorCode { get; }

    /// <summary>HTTP status of the reply; 0 when no reply arrived.</summary>
    public int StatusCode { get; }

    public bool IsSuccess => Value is not null;

    public static BackendResult<T> Success(T value, int statusCode = 200) => new(value, null, null, statusCode);

    public static BackendResult<T> Failure(string error, string errorCode, int statusCode) =>
        new(null, error, errorCode, statusCode);

    public override string ToString() => IsSuccess ? $"OK {Value}" : $"{StatusCode} {ErrorCode}: {Error}";
}
