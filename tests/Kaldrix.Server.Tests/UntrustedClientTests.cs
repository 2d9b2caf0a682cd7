/*
 * Plays clients that lie, flood or send malformed input against a running test backend, and checks
 * both the answer and what was left stored. Most tests start their own backend, adjust its options
 * in the start callback, register accounts through the typed client and then send the hostile
 * request, by raw HTTP where the typed client would not produce it. Tests about limits move the
 * backend's clock by hand instead of waiting, so the order of requests and clock steps decides the
 * expected status. Expected limits are read from the option classes' defaults where the server
 * runs with those same defaults.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

/// <summary>What a client says is checked: balances against what play can pay, log-in floods, garbage resets, raw bytes and names.</summary>
public sealed class UntrustedClientTests
{
    /// <summary>
    /// Gives the server the default economy limits, the same ones the balance tests read from their
    /// own new EconomyOptions.
    /// </summary>
    private static void Economy(BackendOptions options) => options.Economy = new EconomyOptions();

    /// <summary>
    /// Reduces a call to its status code, for the floods where only the sequence of codes matters.
    /// </summary>
    private static async Task<int> Status<T>(Task<BackendResult<T>> call) where T : class => (await call).StatusCode;

    /// <summary>Every board the player could show up on, and whether the account is on any of them.</summary>
    private static async Task<bool> OnAnyBoardAsync(BackendClient viewer, string accountId)
    {
        // The first 100 places cover a board with a handful of players, and the query around the
        // account would also find it further down. The calls must succeed, since their values are
        // used unchecked.
        var top = (await viewer.GetLeaderboardAsync("PlayerScore", 0, 100)).Value!.Entries;
        var around = (await viewer.GetLeaderboardAroundPlayerAsync("PlayerScore", 5, accountId)).Value!.Entries;
        var coins = (await viewer.GetLeaderboardAsync("PlayerCoins", 0, 100)).Value!.Entries;
        return top.Concat(around).Concat(coins).Any(e => e.AccountId == accountId);
    }

    /// <summary>
    /// One client sends values that must be refused outright, the other climbs in small steps until
    /// the limit stops it. The second also serves as the viewer who looks for the first on the
    /// boards.
    /// </summary>
    [Theory, SqliteStorage, PostgresStorage]
    public async Task Absurd_and_negative_balances_are_refused_and_never_ranked(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage, Economy);
        var (cheat, cheatLogin, _) = await backend.RegisterAsync();
        var (honest, _, _) = await backend.RegisterAsync();

        var absurd = await cheat.UpdateStatisticsAsync([new("PlayerScore", int.MaxValue)]);
        var richCoins = await cheat.UpdateStatisticsAsync([new("PlayerCoins", 2_000_000_000)]);
        var negative = await cheat.UpdateStatisticsAsync([new("PlayerScore", -5)]);
        // Refusal is all or nothing: a plausible value next to an absurd one is not written either.
        var mixed = await cheat.UpdateStatisticsAsync([new("PlayerCar", 3), new("PlayerScore", 1_000_000)]);

        // An implausible value is answered 422 with its own error code, while a negative one is
        // simply invalid input and gets 400.
        Assert.Equal((422, BackendErrorCodes.ImplausibleStatistic), (absurd.StatusCode, absurd.ErrorCode));
        Assert.Contains("more than play could have earned", absurd.Error);
        Assert.Equal((422, BackendErrorCodes.ImplausibleStatistic), (richCoins.StatusCode, richCoins.ErrorCode));
        Assert.Equal(400, negative.StatusCode);
        Assert.Equal(422, mixed.StatusCode);
        // A flood of small rises, each within one update's allowance, stops at what the account's age allows.
        var defaults = new EconomyOptions();
        // Each step asks for one update's allowance more than the last. With a start allowance of
        // 100 and 20 per update, for example, the loop would send 20 to 300, accept the five up to
        // 100 and refuse the other ten. The clock is not advanced in between, so the account gains
        // no age from the test.
        var flood = new List<int>();
        for (var stars = defaults.StarsPerUpdate; stars <= 3 * defaults.StartingStars; stars += defaults.StarsPerUpdate)
            flood.Add(await Status(honest.UpdateStatisticsAsync([new("PlayerScore", stars)])));
        Assert.Equal(defaults.StartingStars / defaults.StarsPerUpdate, flood.Count(s => s == 200));
        // Holds only while StartingStars is a multiple of StarsPerUpdate; otherwise the last
        // accepted step would fall short of it. Single also proves that no other statistic was
        // stored.
        Assert.Equal(defaults.StartingStars, (await honest.GetStatisticsAsync()).Value!.Statistics.Single().Value);
        // Covers the mixed request too: PlayerCar 3 was plausible by itself and must still be
        // absent.
        Assert.Empty((await cheat.GetStatisticsAsync()).Value!.Statistics);
        Assert.False(await OnAnyBoardAsync(honest, cheatLogin.AccountId));
        Assert.Contains(backend.Logs.Lines, l => l.Contains("implausible statistics") && l.Contains(cheatLogin.AccountId));
    }

    /// <summary>
    /// Follows one account through registration, play, a purchase and a long absence. Each accepted
    /// value becomes the base for judging the next, so the steps cannot be reordered.
    /// </summary>
    [Theory, SqliteStorage, PostgresStorage]
    public async Task An_honest_player_who_plays_offline_and_syncs_later_is_never_refused(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage, Economy);
        var (player, login, _) = await backend.RegisterAsync();
        var defaults = new EconomyOptions();

        // Registration uploads the welcome gift and a little guest play.
        Assert.True((await player.UpdateStatisticsAsync([new("PlayerCoins", 250_000 + 9_000), new("PlayerScore", 5)])).IsSuccess);
        // Two races, a minute apart: a few thousand coins and five stars each.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        // Within one minute coins rise from 259,000 to 268,000 and stars from 5 to 10. The
        // purchase that follows drops coins by 250,000, which must pass: only stars are barred
        // from falling.
        Assert.True((await player.UpdateStatisticsAsync([new("PlayerCoins", 268_000), new("PlayerScore", 10)])).IsSuccess);
        // A purchase spends coins at once.
        Assert.True((await player.UpdateStatisticsAsync([new("PlayerCoins", 18_000)])).IsSuccess);
        // A weekend offline, then one sync with everything it paid.
        backend.Clock.Advance(TimeSpan.FromHours(30));
        // Thirty hours are 1,800 minutes. At 20,000 coins and 7 stars a minute the sync reports
        // 36,018,000 coins and 12,610 stars, and must pass in one update.
        var synced = await player.UpdateStatisticsAsync([new("PlayerCoins", 18_000 + 30 * 60 * 20_000), new("PlayerScore", 10 + 30 * 60 * 7)]);
        Assert.True(synced.IsSuccess, synced.ToString());
        // Asks for a single entry around the player, so the board itself must already show 12,610.
        Assert.Equal(10 + 30 * 60 * 7, (await player.GetLeaderboardAroundPlayerAsync("PlayerScore", 1)).Value!.Entries.Single().Value);

        // Right after an update only a click's worth can have been earned, and stars never go down.
        var tooSoon = await player.UpdateStatisticsAsync([new("PlayerScore", 10 + 30 * 60 * 7 + defaults.StarsPerMinute)]);
        var lower = await player.UpdateStatisticsAsync([new("PlayerScore", 3)]);
        // Both are 422, so the error text has to tell a fall from a rise that came too early.
        Assert.Equal(422, tooSoon.StatusCode);
        Assert.Equal(422, lower.StatusCode);
        Assert.Contains("cannot go down", lower.Error);
        // The refused rise passes once a minute of play could have paid it.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await player.UpdateStatisticsAsync([new("PlayerScore", 10 + 30 * 60 * 7 + defaults.StarsPerMinute)])).IsSuccess);
        // The refusals above may well be logged. What this rules out is a line about implausible
        // values that does not name the player's account.
        Assert.DoesNotContain(backend.Logs.Lines, l => l.Contains("implausible") && !l.Contains(login.AccountId));
    }

    /// <summary>A client whose connections come from another loopback address, as a second machine would.</summary>
    private static BackendClient ClientFrom(TestBackend backend, string sourceAddress)
    {
        // The handler opens its own sockets, because HttpClient has no setting for the local
        // address. The rest of the client works as usual against the same server.
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Binding before connecting fixes the source address the server sees; port 0 lets
                // the system pick a free port. The address must be one this machine holds, or the
                // bind throws.
                socket.Bind(new IPEndPoint(IPAddress.Parse(sourceAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // With ownsSocket the stream closes the socket when the handler drops the
                // connection.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        return new BackendClient(new HttpClient(handler) { BaseAddress = backend.Server.BaseAddress });
    }

    /// <summary>
    /// Two sources try the same account, so the test can tell a lock on the address from a lock on
    /// the account.
    /// </summary>
    [Fact]
    public async Task A_flood_of_wrong_log_ins_from_one_address_locks_that_address_only()
    {
        // Sets the default lockout explicitly, so the server runs with the same numbers the
        // assertions read from LoginLockoutOptions.Default.
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite, options =>
            options.RateLimits.LoginLockout = LoginLockoutOptions.Default);
        var (_, _, email) = await backend.RegisterAsync();
        using var attacker = ClientFrom(backend, "127.0.0.2");

        // Twelve tries must be more than FreeFailures + 1, or no locked-out answer would be left
        // to check.
        var flood = new List<int>();
        for (var i = 0; i < 12; i++)
            flood.Add(await Status(attacker.LoginAsync(email, "guess number " + i)));
        // While the address is locked even the right password gets 429, so guessing right during
        // the wait gains nothing. The owner logs in from the usual address in the same moment and
        // is let through.
        var attackerWithRightPassword = await attacker.LoginAsync(email, TestBackend.Password);
        var owner = await backend.NewClient().LoginAsync(email, TestBackend.Password);

        // The failure that sets the lock is itself still checked, hence the one extra 401. With 5
        // free failures, for example, tries 1 to 6 would answer 401 and 7 to 12 would answer 429.
        Assert.Equal(Enumerable.Repeat(401, LoginLockoutOptions.Default.FreeFailures + 1), flood.Take(LoginLockoutOptions.Default.FreeFailures + 1));
        Assert.All(flood.Skip(LoginLockoutOptions.Default.FreeFailures + 1), s => Assert.Equal(429, s));
        Assert.Equal(429, attackerWithRightPassword.StatusCode);
        Assert.True(owner.IsSuccess, owner.ToString());

        // The wait grows with every failure past the free ones, and a success clears it.
        backend.Clock.Advance(LoginLockoutOptions.Default.FirstLock);
        // The first lock has just run out, so this guess is checked again and sets a longer lock.
        Assert.Equal(401, await Status(attacker.LoginAsync(email, "one more guess")));
        backend.Clock.Advance(LoginLockoutOptions.Default.FirstLock);
        // One FirstLock was enough last time and is not enough now. After two more, three in all
        // since the last wrong guess, the right password passes.
        Assert.Equal(429, await Status(attacker.LoginAsync(email, TestBackend.Password)));
        backend.Clock.Advance(LoginLockoutOptions.Default.FirstLock * 2);
        Assert.True((await attacker.LoginAsync(email, TestBackend.Password)).IsSuccess);
        // A 401 rather than 429 shows that the address is checked again and not still held off.
        Assert.Equal(401, await Status(attacker.LoginAsync(email, "a slip after the success")));
    }

    /// <summary>
    /// Sets 256 useless resets against one real log-in. The log-in can only succeed in this crowd
    /// if the resets leave the single hash slot and the queue of two alone.
    /// </summary>
    [Theory, SqliteStorage, PostgresStorage]
    public async Task Garbage_resets_are_refused_before_any_hashing_while_a_real_log_in_goes_through(StorageKind storage)
    {
        // One hash slot and a short queue: if garbage resets were hashed, the log-in would queue behind them
        // or be refused as busy.
        await using var backend = await TestBackend.StartAsync(storage, options =>
            options.PasswordHashing = new PasswordHashOptions { MemoryKiB = 256, Iterations = 1, Parallelism = 1, MaxQueued = 2 });
        var (_, _, email) = await backend.RegisterAsync();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // Holds back the tasks already running until Set, so that the requests come in a burst.
        // Tasks that get a thread later pass the open gate at once.
        using var start = new ManualResetEventSlim();

        var garbage = Enumerable.Range(0, 256).Select(i => Task.Run(async () =>
        {
            start.Wait();
            // Gives the garbage the shape of a real token. The text is 22 characters plus 10
            // digits, 32 bytes, which Base64 turns into 44 characters with one padding sign, so 43
            // remain. The number makes each token different, so a limit per link sees each of them
            // once.
            var token = Convert.ToBase64String(Encoding.ASCII.GetBytes($"not a real reset link {i:D10}")).TrimEnd('=')[..43]
                .Replace('+', '-').Replace('/', '_');
            // Password and confirmation agree, so a mismatch cannot be the reason for the refusal.
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
                { ["token"] = token, ["password"] = "new password " + i, ["confirm"] = "new password " + i });
            using var reply = await http.PostAsync("reset", form);
            return (int)reply.StatusCode;
        })).ToArray();
        start.Set();
        // Sent before the resets are awaited, so that it competes with them.
        var login = await backend.NewClient().LoginAsync(email, TestBackend.Password);
        var statuses = await Task.WhenAll(garbage);

        Assert.True(login.IsSuccess, login.ToString());
        // A 400 for each means they were judged as bad links; a reset turned away by a rate limit
        // would answer differently.
        Assert.All(statuses, s => Assert.Equal(400, s));
    }

    /// <summary>
    /// Submits the same link five times. Three tries with unequal passwords use up the allowance,
    /// the fourth is correct but comes too early, and the fifth passes after the window.
    /// </summary>
    [Fact]
    public async Task A_reset_link_is_rate_limited_per_link()
    {
        // Three tries in 15 minutes, set here so that the counts and the clock step below do not
        // depend on the defaults.
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite, options =>
            options.RateLimits.ResetPerToken = new RateLimitRule(3, TimeSpan.FromMinutes(15)));
        var (_, _, email) = await backend.RegisterAsync();
        Assert.True((await backend.NewClient().SendRecoveryEmailAsync(email)).IsSuccess);
        var mail = (await backend.WaitForMailsAsync(1)).Single();
        // Skips the six characters of "token=" and takes the 43 of the token. The mail must
        // contain that text, or the slice would start at a wrong place.
        var token = mail[(mail.IndexOf("token=", StringComparison.Ordinal) + 6)..][..43];
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };

        async Task<int> Submit(string password, string confirm)
        {
            using var reply = await http.PostAsync("reset", new FormUrlEncodedContent(new Dictionary<string, string>
                { ["token"] = token, ["password"] = password, ["confirm"] = confirm }));
            return (int)reply.StatusCode;
        }

        // Array elements are evaluated from left to right, so the three are sent one after
        // another. A mismatch counts against the link but does not consume it.
        var mismatches = new[] { await Submit("first try 1", "first try 2"), await Submit("again 1", "again 2"), await Submit("x1x1x1x1", "y") };
        var fourth = await Submit("the right one", "the right one");
        // The link has to outlive this step: the 200 afterwards shows that it is still valid when
        // the limit lifts.
        backend.Clock.Advance(TimeSpan.FromMinutes(15));
        var later = await Submit("the right one", "the right one");

        Assert.All(mismatches, s => Assert.Equal(400, s));
        Assert.Equal(429, fourth);
        Assert.Equal(200, later);
        Assert.True((await backend.NewClient().LoginAsync(email, "the right one")).IsSuccess);
    }

    /// <summary>
    /// Checks the modes on disk while the server is running, including files that were there before
    /// it started. Unix file modes do not exist on Windows, hence the attribute.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Mails_with_reset_links_and_the_database_are_readable_by_the_servers_user_only()
    {
        // An outbox an older version left open: a 0755 folder with a 0644 mail in it.
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite, options =>
        {
            // Prepared in the options callback, where the data directory is already known, so the
            // server finds the open folder and mail in place.
            var outbox = Path.Combine(options.DataDirectory, "outbox");
            Directory.CreateDirectory(outbox);
            File.SetUnixFileMode(outbox, (UnixFileMode)0b111_101_101);
            File.WriteAllText(Path.Combine(outbox, "00000000T000000000-old.eml"), "an old mail with a live link");
            File.SetUnixFileMode(Path.Combine(outbox, "00000000T000000000-old.eml"), (UnixFileMode)0b110_100_100);
        });
        var (_, _, email) = await backend.RegisterAsync();
        Assert.True((await backend.NewClient().SendRecoveryEmailAsync(email)).IsSuccess);
        // Two mails are the old one and the new one. Waiting for one could return before the new
        // mail is written.
        await backend.WaitForMailsAsync(2);

        // The six permission bits of group and others. A file of mode 0644 still has 044 under
        // this mask and is reported; 0600 leaves nothing and passes.
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                    | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // Lists folders as well as files, so an open outbox folder is caught too. The data
        // directory itself is not in the list.
        var written = Directory.EnumerateFileSystemEntries(backend.Options.DataDirectory, "*", SearchOption.AllDirectories).ToList();
        Assert.Contains(written, p => p.EndsWith(".eml", StringComparison.Ordinal));
        // Makes sure the write-ahead log is among the files checked, since it holds recent
        // database content. SQLite normally removes it when the last connection closes, so the
        // server must still be up.
        Assert.Contains(written, p => p.EndsWith("kaldrix-backend.db-wal", StringComparison.Ordinal));
        // Turns each offender into its path and mode, so that a failure says which file is open
        // and to whom.
        Assert.Empty(written.Where(p => (File.GetUnixFileMode(p) & others) != 0).Select(p => $"{p} {File.GetUnixFileMode(p)}"));
    }

    // The JSON escape, as a client sends it; a raw NUL byte is no valid JSON at all.
    private const string Nul = @"\u0000";

    /// <summary>Each string field of each request, with a NUL in it.</summary>
    public static TheoryData<string, string, string, bool> NulFields => new()
    {
        { "register e-mail", "api/account/register", $$$"""{"email":"a{{{Nul}}}@example.com","password":"long enough 1","username":"nul_one"}""", false },
        { "register password", "api/account/register", $$$"""{"email":"b@example.com","password":"long{{{Nul}}}enough","username":"nul_two"}""", false },
        { "register user name", "api/account/register", $$$"""{"email":"c@example.com","password":"long enough 1","username":"nul{{{Nul}}}3"}""", false },
        { "log-in e-mail", "api/account/login", $$$"""{"email":"d{{{Nul}}}@example.com","password":"long enough 1"}""", false },
        { "log-in password", "api/account/login", $$$"""{"email":"d@example.com","password":"long{{{Nul}}}enough"}""", false },
        { "recovery e-mail", "api/account/recovery", $$$"""{"email":"e{{{Nul}}}@example.com"}""", false },
        { "statistic name", "api/statistics", $$$"""{"statistics":[{"name":"Player{{{Nul}}}Car","value":1}]}""", true },
        { "player data key", "api/player-data", $$$"""{"data":{"Ca{{{Nul}}}rs":"1"}}""", true },
        { "player data value", "api/player-data", $$$"""{"data":{"Cars":"1{{{Nul}}}0"}}""", true },
        { "display name", "api/profile/display-name", $$$"""{"displayName":"Night{{{Nul}}}Rider"}""", true },
        { "avatar address", "api/profile/avatar-url", $$$"""{"avatarUrl":"https://example.com/{{{Nul}}}a.png"}""", true },
        { "coupon code", "api/coupons/redeem", $$$"""{"couponCode":"FREE{{{Nul}}}1","catalogVersion":"Coin"}""", true },
        { "catalogue version", "api/coupons/redeem", $$$"""{"couponCode":"FREE-1","catalogVersion":"Co{{{Nul}}}in"}""", true },
        { "property name", "api/player-data", $$$"""{"da{{{Nul}}}ta":{"Cars":"1"}}""", true },
        { "other control character", "api/player-data", """{"data":{"Cars":"1\u001b[2J"}}""", true },
    };

    /// <summary>
    /// The rows come from NulFields, so the stores are looped over inside the test, each with a
    /// fresh backend.
    /// </summary>
    [Theory]
    [MemberData(nameof(NulFields))]
    public async Task A_control_character_in_any_string_field_is_refused_on_both_stores(string field, string route, string json,
        bool needsSession)
    {
        foreach (var storage in StoragesAvailable())
        {
            await using var backend = await TestBackend.StartAsync(storage);
            var (_, login, _) = await backend.RegisterAsync();
            using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
            // Account routes and the coupon route take POST, the others in the table PUT. A row
            // for a new route has to fit this rule, or the answer will be about the method and not
            // the field.
            using var request = new HttpRequestMessage(route.StartsWith("api/account", StringComparison.Ordinal)
                ? HttpMethod.Post
                : route == "api/coupons/redeem" ? HttpMethod.Post : HttpMethod.Put, route)
            {
                Content = new StringContent(json, Encoding.UTF8, "application/json"),
            };
            // The routes that need a session get one, so that the refusal concerns the string and
            // not a missing log-in.
            if (needsSession)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", login.SessionToken);

            using var reply = await http.SendAsync(request);
            var text = await reply.Content.ReadAsStringAsync();

            // Uses Assert.True for its message: the loop hides which store failed, so field, store
            // and answer are spelled out.
            Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{field} on {storage}: {(int)reply.StatusCode} {text}");
            Assert.Contains("control character", text);
        }
    }

    /// <summary>
    /// PostgreSQL is added only when a connection string is configured; a blank one counts as none,
    /// and the test then covers SQLite alone.
    /// </summary>
    private static IEnumerable<StorageKind> StoragesAvailable() =>
        string.IsNullOrWhiteSpace(TestBackend.PostgresAdminConnectionString)
            ? [StorageKind.Sqlite]
            : [StorageKind.Sqlite, StorageKind.Postgres];

    /// <summary>
    /// Stores known values first, sends three bodies that must be refused, and then reads the
    /// profile back to see that they changed nothing.
    /// </summary>
    [Theory, SqliteStorage, PostgresStorage]
    public async Task Bodies_must_be_json_and_carry_their_required_fields(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, login, _) = await backend.RegisterAsync();
        Assert.True((await client.UpdateAvatarUrlAsync("kept.handle")).IsSuccess);
        Assert.True((await client.UpdateStatisticsAsync([new("PlayerCar", 4)])).IsSuccess);
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login.SessionToken);

        async Task<(int, string)> Put(string route, string body, string type = "application/json")
        {
            using var reply = await http.PutAsync(route, new StringContent(body, Encoding.UTF8, type));
            return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }

        // The JSON is valid and only its declared type is wrong, so 415 can have no other cause.
        var plain = await Put("api/statistics", """{"statistics":[{"name":"PlayerCar","value":9}]}""", "text/plain");
        // Without a required check, a missing number would be read as 0 and could overwrite the
        // stored 4.
        var noValue = await Put("api/statistics", """{"statistics":[{"name":"PlayerCar"}]}""");
        var noAvatar = await Put("api/profile/avatar-url", "{}");

        Assert.Equal(415, plain.Item1);
        Assert.Contains(BackendErrorCodes.UnsupportedMediaType, plain.Item2);
        Assert.Equal(400, noValue.Item1);
        Assert.Contains("\\u0022value\\u0022 is required", noValue.Item2);
        Assert.Equal(400, noAvatar.Item1);
        var profile = (await client.GetPlayerProfileAsync()).Value!;
        Assert.Equal("kept.handle", profile.AvatarUrl);
        // Neither the 9 sent as plain text nor a 0 for the missing value may have replaced the 4.
        Assert.Contains(new StatisticValue("PlayerCar", 4), profile.Statistics);
    }

    /// <summary>Names that must not pass, each next to "Drift King", taken before.</summary>
    public static TheoryData<string, string, int> LookAlikeNames => new()
    {
        { "invisible Hangul fillers", "\u3164\u3164\u3164", 400 },
        { "zero-width space", "Drift\u200BKing", 400 },
        { "right-to-left override", "\u202EgniK tfirD", 400 },
        { "Cyrillic letter among Latin ones", "Dr\u0456ft King", 400 },
        { "another letter case", "DRIFT KING", 409 },
        { "fullwidth letters", "\uFF24\uFF52\uFF49\uFF46\uFF54 \uFF2B\uFF49\uFF4E\uFF47", 409 },
        // Cherokee throughout, drawn like "DRiKY".
        { "Cherokee look-alike", "\u13A0\u13A1\u13A5\u13E6\u13A9", 409 },
    };

    /// <summary>
    /// Two names are taken by two players and a third asks for the suspect one. Status 400 means
    /// the name is not allowed at all; 409 means it is allowed in form but collides with a taken
    /// name, as "DRIFT KING" does with "Drift King".
    /// </summary>
    [Theory]
    [MemberData(nameof(LookAlikeNames))]
    public async Task Look_alike_and_invisible_display_names_are_refused(string what, string name, int status)
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);
        var (first, _, _) = await backend.RegisterAsync();
        Assert.True((await first.UpdateDisplayNameAsync("Drift King")).IsSuccess);
        // "DRiKY" in Latin letters, for the Cherokee case.
        var (second, _, _) = await backend.RegisterAsync();
        // Must succeed, or the Cherokee name would have nothing to collide with.
        Assert.True((await second.UpdateDisplayNameAsync("DRiKY")).IsSuccess);
        var (third, _, _) = await backend.RegisterAsync();

        var result = await third.UpdateDisplayNameAsync(name);

        // The message carries the case's description, since the names themselves may print as
        // blanks or look right.
        Assert.True(result.StatusCode == status, $"{what}: {result.StatusCode} {result.Error}");
    }

    /// <summary>
    /// The counterpart to the look-alike test: letters outside ASCII must pass as long as a name
    /// does not mix writing systems. The backend is fresh, so no taken name can interfere.
    /// </summary>
    [Theory]
    [InlineData("Дрифтер")]
    [InlineData("ناصر رانده")]
    [InlineData("山田たろう")]
    [InlineData("김민준")]
    [InlineData("Zoë Dávila")]
    public async Task Real_names_in_one_writing_system_pass(string name)
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);
        var (player, _, _) = await backend.RegisterAsync();

        var result = await player.UpdateDisplayNameAsync(name);

        Assert.True(result.IsSuccess, result.ToString());
    }
}
