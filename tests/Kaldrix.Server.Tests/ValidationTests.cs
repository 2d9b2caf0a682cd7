/*
 * Checks the server's input rules with a table of calls through the typed client and a few raw
 * requests for bodies that client cannot send. A table entry pairs a call with the text its
 * refusal must contain, or with null when it must succeed, and one test runs the whole table
 * against one backend on each store. The cases therefore share accounts and state, and accepted
 * ones change it for those that follow. The raw tests cover malformed JSON and a body over the
 * size limit.
 */
using System.Net.Http.Headers;
using System.Text;
using Kaldrix.Online.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

/// <summary>Every player input is checked where it enters, refused with a text naming the problem, and valid edge values pass.</summary>
public sealed class ValidationTests
{
    /// <param name="Anonymous">Sent without a session (registration and log-in).</param>
    private sealed record Case(string Name, Func<BackendClient, Task<(int Status, string? Error)>> Call, string? ErrorPart,
        bool Anonymous = false);

    /// <summary>
    /// Brings results of different types down to status and error, so that the cases can share one
    /// delegate type.
    /// </summary>
    private static async Task<(int, string?)> Outcome<T>(Task<BackendResult<T>> call) where T : class
    {
        var result = await call;
        return (result.StatusCode, result.Error);
    }

    /// <summary>
    /// Keys must differ, because ToDictionary throws on a repeated one. An empty key is allowed
    /// here, which the empty-key case needs.
    /// </summary>
    private static Dictionary<string, string?> Data(params (string Key, string? Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Marks the case anonymous, as registration is sent without a session. The refused cases can
    /// share the user name "someone" because a refused registration does not take it.
    /// </summary>
    private static Case Register(string name, string email, string password, string username, string? errorPart) =>
        new(name, c => Outcome(c.RegisterAsync(email, password, username)), errorPart, Anonymous: true);

    /// <summary>
    /// The test loop reads this null as "expect status 200".
    /// </summary>
    private static readonly string? Accepted = null;

    /// <summary>Cases with a null error part must succeed.</summary>
    private static readonly Case[] Cases =
    [
        Register("empty e-mail", "", TestBackend.Password, "someone", "Enter your e-mail address"),
        Register("e-mail without @", "driver.example.com", TestBackend.Password, "someone", "valid e-mail address"),
        Register("e-mail without domain dot", "driver@example", TestBackend.Password, "someone", "valid e-mail address"),
        Register("e-mail with space", "dri ver@example.com", TestBackend.Password, "someone", "valid e-mail address"),
        Register("e-mail with two @", "a@b@example.com", TestBackend.Password, "someone", "valid e-mail address"),
        Register("e-mail with line break", "a@example.com\r\nBcc: x@y.com", TestBackend.Password, "someone", "control character"),
        Register("e-mail too long", new string('a', 60) + "@" + new string('b', 200) + ".com", TestBackend.Password, "someone", "too long"),
        Register("password too short", "short@example.com", "1234567", "someone", "at least 8 characters"),
        Register("password too long", "long@example.com", new string('p', 129), "someone", "at most 128 characters"),
        Register("user name too short", "u1@example.com", TestBackend.Password, "ab", "3 to 20 characters"),
        Register("user name too long", "u2@example.com", TestBackend.Password, new string('u', 21), "3 to 20 characters"),
        Register("user name with space", "u3@example.com", TestBackend.Password, "two words", "may only contain"),
        Register("shortest password and name", "edge@example.com", "12345678", "abc", Accepted),
        new("log-in with malformed e-mail", c => Outcome(c.LoginAsync("not-an-address", TestBackend.Password)), "valid e-mail address", true),
        new("log-in without password", c => Outcome(c.LoginAsync("a@example.com", "")), "Enter your password", true),

        new("display name too short", c => Outcome(c.UpdateDisplayNameAsync("ab")), "3 to 25 characters"),
        new("display name too long", c => Outcome(c.UpdateDisplayNameAsync(new string('d', 26))), "3 to 25 characters"),
        new("display name with markup", c => Outcome(c.UpdateDisplayNameAsync("<color=red>x")), "may only contain"),
        new("display name with double space", c => Outcome(c.UpdateDisplayNameAsync("two  spaces")), "two spaces"),
        new("display name guest style", c => Outcome(c.UpdateDisplayNameAsync("Guest_123456")), Accepted),
        new("display name non-latin letters", c => Outcome(c.UpdateDisplayNameAsync("Дрифтер")), Accepted),

        new("avatar script address", c => Outcome(c.UpdateAvatarUrlAsync("javascript:alert(1)")), "http or https"),
        new("avatar ftp address", c => Outcome(c.UpdateAvatarUrlAsync("ftp://example.com/a.png")), "http or https"),
        new("avatar with space", c => Outcome(c.UpdateAvatarUrlAsync("drift king")), "http or https"),
        new("avatar too long", c => Outcome(c.UpdateAvatarUrlAsync("https://example.com/" + new string('a', 500))), "too long"),
        new("avatar user name", c => Outcome(c.UpdateAvatarUrlAsync("drift_king.99")), Accepted),
        new("avatar https address", c => Outcome(c.UpdateAvatarUrlAsync("https://example.com/a.png")), Accepted),

        new("negative statistic", c => Outcome(c.UpdateStatisticsAsync([new("PlayerScore", -1)])), "from 0 to 2147483647"),
        new("statistic name with digit first", c => Outcome(c.UpdateStatisticsAsync([new("1Score", 1)])), "start with a letter"),
        new("statistic name with dash", c => Outcome(c.UpdateStatisticsAsync([new("Player-Score", 1)])), "start with a letter"),
        new("no statistics", c => Outcome(c.UpdateStatisticsAsync([])), "at least one statistic"),
        new("statistic twice", c => Outcome(c.UpdateStatisticsAsync([new("NoAds", 1), new("NoAds", 0)])), "appears twice"),
        new("too many statistics", c => Outcome(c.UpdateStatisticsAsync(
            Enumerable.Range(0, 17).Select(i => new StatisticValue("S" + i, i)))), "at most 16"),
        new("statistic extremes", c => Outcome(c.UpdateStatisticsAsync([new("PlayerCoins", int.MaxValue), new("NoAds", 0)])), Accepted),

        new("empty player data key", c => Outcome(c.UpdatePlayerDataAsync(Data(("", "1")))), "keys have 1 to 64"),
        new("player data key with space", c => Outcome(c.UpdatePlayerDataAsync(Data(("my key", "1")))), "keys have 1 to 64"),
        new("player data key too long", c => Outcome(c.UpdatePlayerDataAsync(Data((new string('k', 65), "1")))), "keys have 1 to 64"),
        new("player data value too long", c => Outcome(c.UpdatePlayerDataAsync(Data(("Cars", new string('1', 10_001))))), "too long"),
        new("too many player data keys at once", c => Outcome(c.UpdatePlayerDataAsync(
            Data(Enumerable.Range(0, 26).Select(i => ("K" + i, (string?)"v")).ToArray()))), "at most 25"),
        new("longest player data value", c => Outcome(c.UpdatePlayerDataAsync(Data(("Cars", new string('1', 10_000))))), Accepted),

        new("coupon code too short", c => Outcome(c.RedeemCouponAsync("AB", "Coin")), "4 to 32"),
        new("coupon code with symbols", c => Outcome(c.RedeemCouponAsync("FREE$$$", "Coin")), "4 to 32"),
        new("coupon unknown catalogue", c => Outcome(c.RedeemCouponAsync("FREE-1", "Gems")), "Unknown catalogue version"),

        new("leaderboard max 0", c => Outcome(c.GetLeaderboardAsync("PlayerScore", 0, 0)), "\"max\" must be"),
        new("leaderboard max too large", c => Outcome(c.GetLeaderboardAsync("PlayerScore", 0, 101)), "\"max\" must be"),
        new("leaderboard negative start", c => Outcome(c.GetLeaderboardAsync("PlayerScore", -1, 10)), "\"start\" must be"),
        new("leaderboard bad statistic", c => Outcome(c.GetLeaderboardAsync("Player Score", 0, 10)), "Statistic names"),
        new("around with bad account id", c => Outcome(c.GetLeaderboardAroundPlayerAsync("PlayerScore", 1, "x' OR 1=1")), "not an account id"),
    ];

    /// <summary>
    /// Many limits are probed from both sides: a password of 7 characters is refused and one of 8
    /// accepted, a data value of 10,001 refused and one of 10,000 accepted. Others are probed just
    /// past the limit, with 17 statistics, 26 keys or a display name of 26 characters. Moving a
    /// limit means changing the lengths in the table along with the texts.
    /// </summary>
    [Theory, SqliteStorage, PostgresStorage]
    public async Task Bad_inputs_are_refused_with_a_clear_text_and_edge_values_pass(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        var (client, _, _) = await backend.RegisterAsync();
        // Used for registration and log-in cases, so that they run without the session of the
        // registered client.
        var anonymous = backend.NewClient();
        // Collects the failures instead of stopping at the first, so one run shows each case that
        // is off.
        var wrong = new List<string>();

        foreach (var @case in Cases)
        {
            var (status, error) = await @case.Call(@case.Anonymous ? anonymous : client);
            // A registration that succeeds, as the one with the shortest password does, can leave
            // a session on this client. Clearing it keeps the next anonymous case without one.
            anonymous.SessionToken = null;
            // Success must be exactly 200, and a refusal must be exactly 400 with the expected
            // text. A refusal without any error text also counts as wrong, because the
            // null-conditional Contains then yields null, which is not true.
            if (@case.ErrorPart is null && status != 200)
                wrong.Add($"{@case.Name}: expected success, got {status} {error}");
            else if (@case.ErrorPart is not null && (status != 400 || error?.Contains(@case.ErrorPart) != true))
                wrong.Add($"{@case.Name}: expected 400 with \"{@case.ErrorPart}\", got {status} {error}");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Tells several kinds of bad body apart. "{" is broken syntax and "[]" the wrong shape, and
    /// both get the same text; "null" is valid JSON but counts as a missing body. A fraction or a
    /// quoted number is reported by its JSON path, while 2147483648, one above the largest int,
    /// gets the range text instead.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "not valid JSON")]
    [InlineData("null", "missing")]
    [InlineData("{\"statistics\":[{\"name\":\"PlayerScore\",\"value\":1.5}]}", "$.statistics[0].value")]
    [InlineData("{\"statistics\":[{\"name\":\"PlayerScore\",\"value\":\"7\"}]}", "$.statistics[0].value")]
    [InlineData("{\"statistics\":[{\"name\":\"PlayerScore\",\"value\":2147483648}]}", "from 0 to 2147483647")]
    public async Task Malformed_bodies_are_refused_with_a_clear_text(string body, string errorPart)
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);
        var (_, login, _) = await backend.RegisterAsync();
        // A plain HttpClient, since the typed client takes int values and could not produce these
        // bodies.
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Put, "api/statistics")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        // A valid session keeps the answer about the body and not about a missing log-in.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", login.SessionToken);

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(400, (int)response.StatusCode);
        // Reads the error out of the parsed reply, so the texts are compared unescaped. A reply
        // without an "error" field throws and fails the test.
        Assert.Contains(errorPart, System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
    }

    /// <summary>
    /// The recovery route is used because it takes a request without a session, so no account has
    /// to be registered.
    /// </summary>
    [Fact]
    public async Task An_oversized_body_is_refused_before_it_is_read_whole()
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // Two MiB of letters plus 12 characters of JSON around them, 2,097,164 bytes in all. The
        // JSON is well formed, so only its size sets it apart.
        var body = "{\"email\":\"" + new string('a', 2 * 1024 * 1024) + "\"}";

        using var response = await http.PostAsync("api/account/recovery", new StringContent(body, Encoding.UTF8, "application/json"));

        // Expects 413 and not the 400 that an overlong e-mail gets at registration, which shows
        // that the limit on the body answers before the check of the field.
        Assert.Equal(413, (int)response.StatusCode);
        Assert.Contains(BackendErrorCodes.TooLarge, await response.Content.ReadAsStringAsync());
    }
}
