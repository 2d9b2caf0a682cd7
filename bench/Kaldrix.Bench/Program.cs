/*
 * Picks what to run from the first argument: a known scenario name gets the arguments after it and
 * supplies the exit code, and anything else goes to BenchmarkDotNet with the whole argument list.
 * The names must match exactly, case included.
 */
using BenchmarkDotNet.Running;

namespace Kaldrix.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The backend scenario seeds a million accounts and measures over HTTP; it is not a micro-benchmark.
        if (args.Length > 0 && args[0] == "backend")
            return BackendBench.RunAsync(args[1..]).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "rooms")
            return RoomsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "rooms-load")
            return RoomsBench.RunLoad(args[1..]);
        // BackendBench starts this mode itself in a second process, with positional arguments, and
        // treats a non-zero exit code as a failure.
        if (args.Length > 0 && args[0] == "backend-players")
            return BackendBench.RunPlayersAsync(args[1..]).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "reset-flood")
            return ResetFloodBench.RunAsync(args[1..]).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "backend-shared")
            return SharedBackendBench.RunAsync(args[1..]).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "backend-shared-players")
            return SharedBackendBench.RunPlayersAsync(args[1..]).GetAwaiter().GetResult();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
