using Kaldrix.Engine.Storage;

// Runs inside a child process started by the crash test: `dotnet exec` of this test assembly with
// DOTNET_STARTUP_HOOKS pointing back at it. The runtime calls Initialize before Main, so the child becomes a
// writer that flushes in a tight loop until the test kills it. Without the victim variable (a normal test
// run) the hook is never loaded, and Initialize returns at once if it were.
#pragma warning disable CA1050 // The runtime finds startup hooks only by this global type name.

/// <summary>Startup hook that turns this test assembly into the flush victim of the crash test.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? dir = Environment.GetEnvironmentVariable(Kaldrix.Engine.Tests.Storage.FlushVictim.DirectoryVariable);
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }

        Kaldrix.Engine.Tests.Storage.FlushVictim.Run(dir);
    }
}

namespace Kaldrix.Engine.Tests.Storage
{
    /// <summary>
    /// The writer side of the crash test. Every flushed state is consistent: all numbered keys and the text
    /// keys carry the same generation as "gen", so a reader can tell a whole snapshot from a mix.
    /// </summary>
    internal static class FlushVictim
    {
        public const string DirectoryVariable = "KALDRIX_FLUSH_VICTIM_DIR";
        public const int NumberedKeys = 64;
        public const string ReadyLine = "ready";

        // Large enough that a write takes several system calls, so kills land inside writes too.
        public static readonly string Padding = new('x', 48 * 1024);

        public static void Run(string dir)
        {
            PreferenceStore store = PreferenceStore.Open(StoragePaths.GameStorePath(dir));
            int gen = store.GetInt("gen");
            Console.Out.WriteLine($"{ReadyLine} {gen}");
            Console.Out.Flush();
            while (true)
            {
                gen++;
                for (int k = 0; k < NumberedKeys; k++)
                {
                    store.SetInt("k" + k, gen);
                }

                store.SetString("s", "v" + gen);
                store.SetString("pad", Padding + gen);
                store.SetInt("gen", gen);
                store.Flush();
            }
        }

        /// <summary>Whether the store holds one whole snapshot; returns its generation.</summary>
        public static int CheckConsistent(PreferenceStore store)
        {
            int gen = store.GetInt("gen");
            if (gen == 0)
            {
                Assert.Equal(0, store.Count);
                return 0;
            }

            for (int k = 0; k < NumberedKeys; k++)
            {
                Assert.Equal(gen, store.GetInt("k" + k));
            }

            Assert.Equal("v" + gen, store.GetString("s"));
            Assert.Equal(Padding + gen, store.GetString("pad"));
            return gen;
        }
    }
}
