using System.Diagnostics;

namespace Kaldrix.EndToEnd.Tests;

/// <summary>Runs the real <c>kaldrix</c> executable and collects what it printed.</summary>
public static class KaldrixProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>kaldrix.dll next to this test assembly (copied there by the project reference).</summary>
    public static string DllPath
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "kaldrix.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("kaldrix.dll was not copied next to the tests.", path);
            return path;
        }
    }

    /// <summary>
    /// Starts kaldrix with <paramref name="args"/>. <paramref name="environment"/> entries with a null
    /// value are removed from the child's environment.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 180)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DllPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        // The game saves its settings; a test run must not touch the real ones.
        string? saves = null;
        if (environment?.ContainsKey(DataDirVariable) != true)
        {
            saves = Directory.CreateTempSubdirectory("kaldrix-e2e-").FullName;
            info.Environment[DataDirVariable] = saves;
        }
        try
        {
            return Run(info, args, timeoutSeconds);
        }
        finally
        {
            if (saves is not null) Directory.Delete(saves, recursive: true);
        }
    }

    /// <summary>The variable that moves the game's data directory.</summary>
    public const string DataDirVariable = "KALDRIX_DATA_DIR";

    private static Result Run(ProcessStartInfo info, IEnumerable<string> args, int timeoutSeconds)
    {
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"kaldrix {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>An environment without any display, as on a server.</summary>
    public static Dictionary<string, string?> NoDisplay() => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
}
