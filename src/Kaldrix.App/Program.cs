using Kaldrix.Engine.Raylib;

namespace Kaldrix.App;

/// <summary>The <c>kaldrix</c> executable.</summary>
public static class Program
{
    public const int FramesPerSecond = 60;

    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;

    /// <summary>Bad command line, as sysexits' EX_USAGE.</summary>
    public const int ExitUsage = 64;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"kaldrix: {error}");
            Console.Error.WriteLine("Try 'kaldrix --help'.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        // Checked before anything native is touched: without a display raylib would crash the process.
        bool needsWindow = !options.Headless;
        if (needsWindow && !DisplayCheck.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"kaldrix: {reason}");
            return ExitNoDisplay;
        }
        // A broken data file stops here with the file, entry and field named, before any scene is half built.
        if (Kaldrix.Content.ContentLibrary.Validate() is { } contentFault)
        {
            Console.Error.WriteLine($"kaldrix: the game's content is damaged:{Environment.NewLine}{contentFault}");
            return ExitFailure;
        }
        if (!Recordings.TryLoad(ref options, out string recordingFault))
        {
            Console.Error.WriteLine($"kaldrix: {recordingFault}");
            return ExitUsage;
        }
        if (needsWindow) ContentWarmUp.Begin();
        try
        {
            // The last check of the command line: a scene that does not exist is refused before the
            // account backend, the room server or a window is started.
            GameRunner.CheckScene(options);
            if (options.Bench is not null) return Bench.BenchScenarios.Run(options.Bench, options);
            return GameRunner.Run(options);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"kaldrix: {e.Message}");
            return ExitNoDisplay;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"kaldrix: {e.Message}");
            Console.Error.WriteLine("Try 'kaldrix --help'.");
            return ExitUsage;
        }
    }
}

/// <summary>A command-line value that parsed but names nothing that exists (an unknown scene).</summary>
public sealed class UsageException(string message) : Exception(message);
