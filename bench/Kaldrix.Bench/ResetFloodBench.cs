/*
 * Starts the backend in this process on a free loopback port with a temporary data directory,
 * registers one account and times its log-ins in three phases: alone, amid garbage resets, amid
 * registrations. WhileFloodingAsync runs both floods, which differ only in the request function it
 * is given. Reply statuses are counted next to the times, so the output shows how the server
 * answered the flood as well as how long the owner waited. A failed log-in ends the run with an
 * exception.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;

namespace Kaldrix.Bench;

/// <summary>
/// How long a real log-in takes when 256 garbage resets reach the reset page at the same moment, and when 256
/// registrations (new-password hashes) do, against the same log-in with nothing else going on; 40 rounds each.
/// The backend runs with its real Argon2id cost; the per-client limits of the reset page and the log-in are
/// lifted, as for an attacker with many addresses. Prints one JSON line last.
/// </summary>
public static class ResetFloodBench
{
    private const string Password = "correct horse battery";
    private const int Flooders = 256;
    /// <summary>
    /// Also the number of flood rounds, since each round times one log-in.
    /// </summary>
    private const int LogIns = 40;

    public static async Task<int> RunAsync(string[] args)
    {
        var directory = Directory.CreateTempSubdirectory("kaldrix-reset-flood-").FullName;
        try
        {
            var limits = new RateLimitOptions
            {
                LoginPerIp = RateLimitRule.Unlimited, ResetPerIp = RateLimitRule.Unlimited,
                ResetPerToken = RateLimitRule.Unlimited, RegisterPerIp = RateLimitRule.Unlimited,
            };
            await using var backend = await BackendServer.StartAsync(new BackendOptions
            {
                DataDirectory = directory, Urls = "http://127.0.0.1:0", RateLimits = limits,
                ConfigureLogging = _ => { },
            });
            // A round has up to 257 requests in flight, so 1024 connections keep them from queuing
            // in the client, where the wait would count as log-in time. The long timeout leaves
            // room for replies that are slow under load.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
                { BaseAddress = backend.BaseAddress, Timeout = TimeSpan.FromMinutes(2) };
            using var player = new BackendClient(http);
            if (!(await player.RegisterAsync("flood.owner@example.com", Password, "flood_owner")).IsSuccess)
                throw new InvalidOperationException("registration failed");

            var alone = await LogInsAsync(player, () => false);
            var (resets, resetStatuses) = await WhileFloodingAsync(http, GarbageResetAsync);
            var (registrations, registrationStatuses) = await WhileFloodingAsync(http, RegistrationAsync);

            // Status codes in ascending order as JSON keys: three replies of 200 and two of 429
            // become {"200":3,"429":2}.
            static string Statuses(Dictionary<int, int> counts) =>
                "{" + string.Join(",", counts.OrderBy(c => c.Key).Select(c => $"\"{c.Key}\":{c.Value}")) + "}";
            Console.WriteLine($"log-in alone: median {Median(alone):F1} ms, p95 {P95(alone):F1} ms");
            Console.WriteLine($"log-in during {Flooders} garbage resets: median {Median(resets):F1} ms, p95 {P95(resets):F1} ms, max {resets.Max():F1} ms");
            Console.WriteLine($"log-in during {Flooders} registrations: median {Median(registrations):F1} ms, p95 {P95(registrations):F1} ms, max {registrations.Max():F1} ms");
            // Invariant culture keeps the decimal point; a comma from the machine's locale would
            // break the JSON.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"loginAloneMedianMs\":{Median(alone):F1},\"loginAloneP95Ms\":{P95(alone):F1}," +
                $"\"loginDuringResetsMedianMs\":{Median(resets):F1},\"loginDuringResetsP95Ms\":{P95(resets):F1},\"loginDuringResetsMaxMs\":{resets.Max():F1}," +
                $"\"resetStatuses\":{Statuses(resetStatuses)}," +
                $"\"loginDuringRegistrationsMedianMs\":{Median(registrations):F1},\"loginDuringRegistrationsP95Ms\":{P95(registrations):F1}," +
                $"\"registrationStatuses\":{Statuses(registrationStatuses)}}}"));
            return 0;
        }
        finally
        {
            // The server is declared inside the try, so it is already disposed when its data
            // directory is deleted.
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>Log-ins one after the other, their times in milliseconds; at least <see cref="LogIns"/>, more while <paramref name="goOn"/>.</summary>
    private static async Task<List<double>> LogInsAsync(BackendClient player, Func<bool> goOn)
    {
        var times = new List<double>();
        // goOn is asked only once LogIns times are in, so a constant false gives exactly 40.
        while (times.Count < LogIns || goOn())
        {
            var clock = Stopwatch.StartNew();
            var result = await player.LoginAsync("flood.owner@example.com", Password);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (!result.IsSuccess)
                throw new InvalidOperationException("the owner's log-in failed: " + result);
        }
        return times;
    }

    /// <summary>
    /// Rounds of <see cref="Flooders"/> requests sent at once with one log-in among them; the log-in's time
    /// of each round.
    /// </summary>
    private static async Task<(List<double> LogIns, Dictionary<int, int> Statuses)> WhileFloodingAsync(HttpClient http,
        Func<HttpClient, int, Task<int>> request)
    {
        var statuses = new Dictionary<int, int>();
        var times = new List<double>();
        using var owner = new BackendClient(http);
        for (var round = 0; round < LogIns; round++)
        {
            using var start = new ManualResetEventSlim();
            var burst = Enumerable.Range(0, Flooders).Select(i => Task.Run(async () =>
            {
                // Holds the tasks that start early so that their requests leave together; a task
                // the pool starts after the gate opens passes straight through.
                start.Wait();
                // Numbers do not repeat across rounds: round 2 with i = 5 gives 517, so each
                // registration has its own e-mail and name. Reading the shared loop variable here
                // is sound because the round's tasks are all awaited before it advances.
                return await request(http, round * Flooders + i);
            })).ToArray();
            start.Set();
            var clock = Stopwatch.StartNew();
            var result = await owner.LoginAsync("flood.owner@example.com", Password);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (!result.IsSuccess)
                throw new InvalidOperationException("the owner's log-in failed: " + result);
            foreach (var status in await Task.WhenAll(burst))
                statuses[status] = statuses.GetValueOrDefault(status) + 1;
        }
        return (times, statuses);
    }

    private static async Task<int> GarbageResetAsync(HttpClient http, int n)
    {
        // 32 random bytes give 44 Base64 characters ending in one '='; dropping it and swapping
        // '+' and '/' leaves 43 URL-safe ones.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
            { ["token"] = token, ["password"] = "new password " + n, ["confirm"] = "new password " + n });
        using var reply = await http.PostAsync("reset", form);
        return (int)reply.StatusCode;
    }

    private static async Task<int> RegistrationAsync(HttpClient http, int n)
    {
        using var reply = await http.PostAsJsonAsync("api/account/register",
            new RegisterRequest($"flood{n}@example.com", "a new password " + n, $"flood{n}"), BackendJsonContext.Default.RegisterRequest);
        return (int)reply.StatusCode;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double P95(List<double> values) => Percentile(values, 0.95);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        // Nearest rank, without interpolation: for 40 values P95 takes index 38 - 1 = 37, the 38th
        // smallest, and the median takes index 19, the lower of the two middle ones. An empty list
        // would give index -1 and throw; the callers pass at least LogIns values.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
