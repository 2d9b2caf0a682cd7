/*
 * Checks that killing a process in the middle of saving never leaves a mixed or older store. Each
 * round starts this test assembly as a child that flushes in a loop, waits for its ready line,
 * kills it after a random delay and opens the store here. The directory is shared by all rounds,
 * so each child continues from what the previous one left, and lastGen carries the expected
 * generation along.
 */
using System.Diagnostics;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Engine.Tests.Storage;

public class KilledFlushTests
{
    private const int Kills = 8;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_process_killed_while_flushing_leaves_a_whole_earlier_snapshot()
    {
        using var dir = new TempDirectory();
        using var log = new LogCapture(dir.Path);
        // The fixed seed repeats the delays, though where a kill lands still depends on the
        // machine's timing.
        var random = new Random(20240611);
        int lastGen = 0;

        for (int round = 0; round < Kills; round++)
        {
            using Process victim = StartVictim(dir.Path);
            try
            {
                int loadedGen = await WaitUntilReady(victim);
                // The child must load the same generation that this process read after the
                // previous kill.
                Assert.Equal(lastGen, loadedGen);

                // Kill at a random moment of the flush loop (SIGKILL: no handlers, no finally blocks).
                await Task.Delay(random.Next(30, 400));
            }
            finally
            {
                // In the finally block, so a failed check does not leave a child flushing forever.
                victim.Kill();
                // The store is opened only after the child is gone, so nothing is still writing to
                // it.
                await victim.WaitForExitAsync();
            }

            int gen = FlushVictim.CheckConsistent(PreferenceStore.Open(StoragePaths.GameStorePath(dir.Path)));
            // The generation may be newer than the last one seen, but a completed save must not be
            // lost.
            Assert.True(gen >= lastGen, $"round {round}: went back from generation {lastGen} to {gen}");
            lastGen = gen;
        }

        // An empty store also passes the consistency check, so this makes sure real saves were
        // tested.
        Assert.True(lastGen > 0, "the victim never finished a flush");
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    private static Process StartVictim(string dataDir)
    {
        string testAssembly = typeof(FlushVictim).Assembly.Location;
        // The SDK tells test runs which host started them; a bare "dotnet" from PATH does otherwise.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly);
        // The same assembly is both the program to run and the startup hook that takes over before
        // its Main.
        start.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
        start.Environment[FlushVictim.DirectoryVariable] = dataDir;

        Process victim = Process.Start(start) ?? throw new InvalidOperationException("could not start the victim");
        // Error output is read and dropped, since a full pipe would block the child.
        victim.ErrorDataReceived += (_, _) => { };
        victim.BeginErrorReadLine();
        return victim;
    }

    private static async Task<int> WaitUntilReady(Process victim)
    {
        using var timeout = new CancellationTokenSource(StartTimeout);
        // Gives null if the child exits without a line, and throws if the start timeout runs out
        // first.
        string? line = await victim.StandardOutput.ReadLineAsync(timeout.Token);
        Assert.NotNull(line);
        string[] parts = line.Split(' ');
        Assert.Equal(FlushVictim.ReadyLine, parts[0]);
        // The line looks like "ready 12", where 12 is the generation the child loaded.
        return int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
