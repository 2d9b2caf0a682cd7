namespace Kaldrix.Engine.Diagnostics;

/// <summary>The engine's log: lines go to standard error and to any listeners tests attach.</summary>
public static class Log
{
    public static event Action<string>? Line;

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        string line = $"[{level}] {message}";
        Console.Error.WriteLine(line);
        Line?.Invoke(line);
    }
}
