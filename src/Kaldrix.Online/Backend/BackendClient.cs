using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kaldrix.Online.Backend;

/// <summary>
/// Calls the account backend over HTTP. Every call completes with a <see cref="BackendResult{T}"/>;
/// HTTP and connection failures become error results, only cancellation by the caller throws.
/// </summary>
public sealed class BackendClient : IDisposable
{
    /// <summary>
    /// Both texts are reported with the code ConnectionFailed, so callers that need to tell the two
    /// cases apart have only the text and the status to go by.
    /// </summary>
    private const string UnreachableText = "Could not reach the game server. Check your connection and try again.";
    private const string UnreadableText = "The game server sent a reply this game cannot read.";

    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    /// <summary>
    /// Kept apart from the client's own BaseAddress because this one always ends in a slash;
    /// requests are built from it.
    /// </summary>
    private readonly Uri _baseAddress;

    /// <summary>Uses a client of its own for the backend at <paramref name="baseAddress"/>.</summary>
    public BackendClient(Uri baseAddress)
        : this(new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) }, ownsHttp: true)
    {
    }

    /// <summary>Uses <paramref name="http"/>, whose base address must point at the backend.</summary>
    public BackendClient(HttpClient http) : this(http, ownsHttp: false)
    {
    }

    /// <summary>
    /// Both public constructors end here. A client without a base address is refused at once with
    /// an ArgumentNullException, not at the first call.
    /// </summary>
    private BackendClient(HttpClient http, bool ownsHttp)
    {
        ArgumentNullException.ThrowIfNull(http.BaseAddress, nameof(http.BaseAddress));
        // Routes are resolved below the base address, so a base such as http://host/kaldrix must end in "/".
        var text = http.BaseAddress.AbsoluteUri;
        // Uri drops whatever follows the last slash of the base: the base path /kaldrix with the
        // route "x" would give /x, while /kaldrix/ gives /kaldrix/x.
        _baseAddress = text.EndsWith('/') ? http.BaseAddress : new Uri(text + "/");
        _http = http;
        _ownsHttp = ownsHttp;
    }

    /// <summary>Bearer token sent with every call; set by a successful log-in or registration.</summary>
    public string? SessionToken { get; set; }

    /// <summary>Account of the current session, when there is one.</summary>
    public string? AccountId { get; private set; }

    /// <summary>The server's name and version; a cheap way to see whether it answers.</summary>
    public Task<BackendResult<ServerInfo>> GetServerInfoAsync(CancellationToken ct = default) =>
        GetAsync(BackendRoutes.Root, BackendJsonContext.Default.ServerInfo, ct);

    /// <summary>
    /// The reply is a LoginResult, so a successful registration also opens the session and no
    /// separate log-in is needed. After a failure the earlier session, if any, stays in place.
    /// </summary>
    public async Task<BackendResult<LoginResult>> RegisterAsync(string email, string password, string username,
        CancellationToken ct = default)
    {
        var result = await SendAsync(HttpMethod.Post, BackendRoutes.Register, new RegisterRequest(email, password, username),
            BackendJsonContext.Default.RegisterRequest, BackendJsonContext.Default.LoginResult, ct).ConfigureAwait(false);
        Remember(result);
        return result;
    }

    /// <summary>
    /// A token from an earlier session is still sent with this request, and is replaced only when
    /// the log-in succeeds.
    /// </summary>
    public async Task<BackendResult<LoginResult>> LoginAsync(string email, string password, CancellationToken ct = default)
    {
        var result = await SendAsync(HttpMethod.Post, BackendRoutes.Login, new LoginRequest(email, password),
            BackendJsonContext.Default.LoginRequest, BackendJsonContext.Default.LoginResult, ct).ConfigureAwait(false);
        Remember(result);
        return result;
    }

    /// <summary>Asks for a password-reset mail; succeeds for any well-formed address.</summary>
    public Task<BackendResult<OkResponse>> SendRecoveryEmailAsync(string email, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, BackendRoutes.Recovery, new RecoveryRequest(email),
            BackendJsonContext.Default.RecoveryRequest, BackendJsonContext.Default.OkResponse, ct);

    /// <summary>Deletes the session's account and everything it owns, then forgets the session.</summary>
    public async Task<BackendResult<OkResponse>> DeleteAccountAsync(CancellationToken ct = default)
    {
        // The type arguments are written out because a null body gives the compiler nothing to
        // infer TBody from. With both nulls the request has no content.
        var result = await SendAsync<object, OkResponse>(HttpMethod.Delete, BackendRoutes.Account, null, null,
            BackendJsonContext.Default.OkResponse, ct).ConfigureAwait(false);
        // After any failure, a lost connection included, the session is kept, so the caller can
        // try again with the same token.
        if (result.IsSuccess)
        {
            SessionToken = null;
            AccountId = null;
        }
        return result;
    }

    public Task<BackendResult<StatisticsResult>> UpdateStatisticsAsync(IEnumerable<StatisticValue> statistics,
        CancellationToken ct = default)
    {
        // ToArray runs the caller's sequence now, so changes made to it while the request is under
        // way have no effect on what is sent.
        var body = new StatisticsUpdateRequest(statistics.Select(s => new StatisticUpdate(s.Name, s.Value)).ToArray());
        return SendAsync(HttpMethod.Put, BackendRoutes.Statistics, body, BackendJsonContext.Default.StatisticsUpdateRequest,
            BackendJsonContext.Default.StatisticsResult, ct);
    }

    public Task<BackendResult<StatisticsResult>> GetStatisticsAsync(CancellationToken ct = default) =>
        GetAsync(BackendRoutes.Statistics, BackendJsonContext.Default.StatisticsResult, ct);

    /// <summary>Rows of one statistic from position <paramref name="startPosition"/> (0 = best), at most <paramref name="maxResultsCount"/>.</summary>
    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statistic, int startPosition, int maxResultsCount,
        CancellationToken ct = default) =>
        GetAsync($"{BackendRoutes.LeaderboardOf(statistic)}?start={startPosition}&max={maxResultsCount}",
            BackendJsonContext.Default.LeaderboardResult, ct);

    /// <summary>
    /// At most <paramref name="maxResultsCount"/> rows centred on a player (the session's own account when
    /// <paramref name="accountId"/> is null); no rows when the player has no value for the statistic.
    /// </summary>
    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string statistic, int maxResultsCount,
        string? accountId = null, CancellationToken ct = default)
    {
        // The account id is escaped so that its characters cannot break the query: for the id
        // "a&b" and a maximum of 10 the query is ?max=10&accountId=a%26b. Without an id the
        // parameter is left out altogether.
        var path = $"{BackendRoutes.LeaderboardAroundOf(statistic)}?max={maxResultsCount}";
        if (accountId is not null)
            path += "&accountId=" + Uri.EscapeDataString(accountId);
        return GetAsync(path, BackendJsonContext.Default.LeaderboardResult, ct);
    }

    /// <summary>Puts a lap on its track's board; the server checks the ghost before it ranks the lap.</summary>
    public Task<BackendResult<LapRecordResult>> SubmitLapAsync(int scene, string mode, int lapMillis, byte[] ghost,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, BackendRoutes.LapRecords, new LapRecordRequest(scene, mode, lapMillis, Convert.ToBase64String(ghost)),
            BackendJsonContext.Default.LapRecordRequest, BackendJsonContext.Default.LapRecordResult, ct);

    /// <summary>Rows of a lap board from position <paramref name="startPosition"/> (0 = fastest).</summary>
    public Task<BackendResult<LapBoardResult>> GetLapBoardAsync(int scene, string mode, int startPosition, int maxResultsCount,
        CancellationToken ct = default) =>
        GetAsync($"{BackendRoutes.LapBoardOf(scene, mode)}?start={startPosition}&max={maxResultsCount}",
            BackendJsonContext.Default.LapBoardResult, ct);

    /// <summary>At most <paramref name="maxResultsCount"/> rows of a lap board around the session's player.</summary>
    public Task<BackendResult<LapBoardResult>> GetLapBoardAroundPlayerAsync(int scene, string mode, int maxResultsCount,
        CancellationToken ct = default) =>
        GetAsync($"{BackendRoutes.LapBoardAroundOf(scene, mode)}?max={maxResultsCount}", BackendJsonContext.Default.LapBoardResult, ct);

    /// <summary>The ghost behind one lap board entry.</summary>
    public Task<BackendResult<LapGhostResult>> GetLapGhostAsync(int scene, string mode, string accountId, CancellationToken ct = default) =>
        GetAsync(BackendRoutes.LapGhostOf(scene, mode, accountId), BackendJsonContext.Default.LapGhostResult, ct);

    public Task<BackendResult<PlayerDataResult>> GetPlayerDataAsync(CancellationToken ct = default) =>
        GetAsync(BackendRoutes.PlayerData, BackendJsonContext.Default.PlayerDataResult, ct);

    /// <summary>Sets the given pairs; a null value removes its key. Replies with all data after the change.</summary>
    public Task<BackendResult<PlayerDataResult>> UpdatePlayerDataAsync(IReadOnlyDictionary<string, string?> data,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Put, BackendRoutes.PlayerData, new PlayerDataUpdateRequest(data),
            BackendJsonContext.Default.PlayerDataUpdateRequest, BackendJsonContext.Default.PlayerDataResult, ct);

    public Task<BackendResult<PlayerProfile>> GetPlayerProfileAsync(CancellationToken ct = default) =>
        GetAsync(BackendRoutes.Profile, BackendJsonContext.Default.PlayerProfile, ct);

    public Task<BackendResult<DisplayNameResult>> UpdateDisplayNameAsync(string displayName, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Put, BackendRoutes.DisplayName, new DisplayNameRequest(displayName),
            BackendJsonContext.Default.DisplayNameRequest, BackendJsonContext.Default.DisplayNameResult, ct);

    public Task<BackendResult<AvatarUrlResult>> UpdateAvatarUrlAsync(string avatarUrl, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Put, BackendRoutes.AvatarUrl, new AvatarUrlRequest(avatarUrl),
            BackendJsonContext.Default.AvatarUrlRequest, BackendJsonContext.Default.AvatarUrlResult, ct);

    public Task<BackendResult<RedeemCouponResult>> RedeemCouponAsync(string couponCode, string catalogVersion,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, BackendRoutes.RedeemCoupon, new RedeemCouponRequest(couponCode, catalogVersion),
            BackendJsonContext.Default.RedeemCouponRequest, BackendJsonContext.Default.RedeemCouponResult, ct);

    /// <summary>
    /// A client passed in by the caller stays open and remains the caller's to dispose.
    /// </summary>
    public void Dispose()
    {
        if (_ownsHttp)
            _http.Dispose();
    }

    /// <summary>
    /// Token and account id change together here, and a result without a value leaves both alone.
    /// ExpiresAt is not kept, so a caller that needs it must take it from the result.
    /// </summary>
    private void Remember(BackendResult<LoginResult> result)
    {
        if (result.Value is { } login)
        {
            SessionToken = login.SessionToken;
            AccountId = login.AccountId;
        }
    }

    /// <summary>
    /// A GET has no body, so object only fills the place of TBody.
    /// </summary>
    private Task<BackendResult<TReply>> GetAsync<TReply>(string path, JsonTypeInfo<TReply> replyType, CancellationToken ct)
        where TReply : class =>
        SendAsync<object, TReply>(HttpMethod.Get, path, null, null, replyType, ct);

    /// <summary>
    /// The one place where requests are sent. The body is written only when both the body and its
    /// type information are given.
    /// </summary>
    private async Task<BackendResult<TReply>> SendAsync<TBody, TReply>(HttpMethod method, string path, TBody? body,
        JsonTypeInfo<TBody>? bodyType, JsonTypeInfo<TReply> replyType, CancellationToken ct)
        where TReply : class
    {
        // A leading slash would make Uri start from the host's root and lose the base path: with
        // the base /kaldrix/, "/x" gives /x, but the trimmed "x" gives /kaldrix/x.
        using var request = new HttpRequestMessage(method, new Uri(_baseAddress, path.TrimStart('/')));
        // The header goes on this request and not on the HttpClient, so a client shared with other
        // code keeps its own headers and a changed token counts from the next call.
        if (SessionToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", SessionToken);
        if (body is not null && bodyType is not null)
            request.Content = JsonContent.Create(body, bodyType);

        try
        {
            using var response = await _http.SendAsync(request, ct).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                // A body holding the JSON literal null is parsed without an exception but gives no
                // object. It becomes a failure that keeps the real status, such as 200.
                var reply = await response.Content.ReadFromJsonAsync(replyType, ct).ConfigureAwait(false);
                return reply is null
                    ? BackendResult<TReply>.Failure(UnreadableText, BackendErrorCodes.ConnectionFailed, status)
                    : BackendResult<TReply>.Success(reply, status);
            }
            // Awaited here, not just returned, so that the response is not disposed while its body
            // is being read and exceptions from that read reach the catch blocks below.
            return await ReadErrorAsync<TReply>(response, status, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Only the caller's own cancellation passes through. A timeout of the HttpClient also
            // arrives as a TaskCanceledException, but with ct not cancelled, so it falls to the
            // next block. The order of the two blocks matters, since TaskCanceledException derives
            // from OperationCanceledException.
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // Also covers a connection that breaks while the reply is being read. Status 0 means
            // that no HTTP status is reported.
            return BackendResult<TReply>.Failure(UnreachableText, BackendErrorCodes.ConnectionFailed, 0);
        }
        catch (JsonException)
        {
            // Malformed JSON in a successful reply ends here, with status 0 although the server
            // did answer.
            return BackendResult<TReply>.Failure(UnreadableText, BackendErrorCodes.ConnectionFailed, 0);
        }
    }

    /// <summary>
    /// Prefers the server's own error text and code, and falls back to a general message.
    /// Cancellation and connection errors are not caught here but go up to SendAsync.
    /// </summary>
    private static async Task<BackendResult<TReply>> ReadErrorAsync<TReply>(HttpResponseMessage response, int status,
        CancellationToken ct) where TReply : class
    {
        try
        {
            var error = await response.Content.ReadFromJsonAsync(BackendJsonContext.Default.ErrorResponse, ct)
                .ConfigureAwait(false);
            // The pattern rejects a null reply as well as a null or empty text, so the player is
            // not shown a blank message.
            if (error is { Error.Length: > 0 })
                return BackendResult<TReply>.Failure(error.Error, error.Code, status);
        }
        catch (JsonException)
        {
        }
        catch (NotSupportedException)
        {
            // Not JSON at all, e.g. a proxy's error page.
        }
        // Reached when the body is not JSON, cannot be parsed or has no error text. A 502 from a
        // proxy gives "The game server answered with error 502."
        return BackendResult<TReply>.Failure($"The game server answered with error {status}.", BackendErrorCodes.ServerError,
            status);
    }
}
