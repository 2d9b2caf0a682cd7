namespace Kaldrix.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Normal operation worth a line.</summary>
    Info = 0,

    /// <summary>Something went wrong and was recovered from.</summary>
    Warning = 1,

    /// <summary>Something went wrong and was not recovered from.</summary>
    Error = 2,
}
