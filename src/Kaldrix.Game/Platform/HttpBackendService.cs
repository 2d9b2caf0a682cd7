/*
 * Adapts callback-style backend calls to the task-based BackendClient. The request methods differ
 * only in the client call they pass to Run, which counts the request, awaits it under a time
 * limit, and posts a callback that picks the success or error handler. The requests share one
 * BackendClient, one busy counter and one stop signal, which Dispose cancels. Callers on the
 * game's side never await anything: control comes back to them through the post delegate given to
 * the constructor.
 */
using Kaldrix.Engine;
using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Platform;

/// <summary>
/// <see cref="IBackendService"/> over the backend's HTTP API. Requests run on the thread pool; their
/// handlers are posted to the game's main loop. A request that gets no answer within
/// <see cref="Timeout"/> ends in its error handler, so no screen waits for ever.
/// </summary>
public sealed class HttpBackendService : IBackendService, IDisposable
{
    /// <summary>How long a request may take when no other timeout is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Shown when a request ran out of time.</summary>
    public const string TimeoutText = "The game server did not answer in time. Please try again.";

    private readonly BackendClient _client;
    private readonly HttpClient _http;
    private readonly Action<Action> _post;
    /// <summary>
    /// Cancelled by Dispose alone, which is how Run tells a shutdown from a request that ran out of
    /// time.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Raised on the calling thread and lowered in the posted callback, hence the interlocked and
    /// volatile access.
    /// </summary>
    private int _busy;

    /// <summary>Talks to the backend at <paramref name="baseAddress"/>; handlers run through <paramref name="host"/>'s main loop.</summary>
    public HttpBackendService(Uri baseAddress, GameHost host, TimeSpan? timeout = null)
        : this(baseAddress, host.Post, timeout)
    {
    }

    /// <summary>Handlers are given to <paramref name="post"/>, which must run them on the main loop.</summary>
    public HttpBackendService(Uri baseAddress, Action<Action> post, TimeSpan? timeout = null)
    {
        // Set before the HttpClient is built, because its own limit is computed from this value:
        // with the default, 10 s here and 15 s there.
        Timeout = timeout ?? DefaultTimeout;
        // The client's own limit is a little longer, so the timeout below is the one that speaks.
        _http = new HttpClient { BaseAddress = baseAddress, Timeout = Timeout + TimeSpan.FromSeconds(5) };
        _client = new BackendClient(_http);
        _post = post;
    }

    public TimeSpan Timeout { get; }

    public int BusyCount => Volatile.Read(ref _busy);

    public string? AccountId => _client.AccountId;

    public void Login(string email, string password, Action<LoginResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.LoginAsync(email, password, ct), onSuccess, onError);

    public void Register(string email, string password, string username, Action<LoginResult> onSuccess,
        Action<string> onError) =>
        Run((c, ct) => c.RegisterAsync(email, password, username, ct), onSuccess, onError);

    /// <summary>
    /// The reply's content is dropped, yet Run still needs a non-null value in it to count the
    /// request as a success.
    /// </summary>
    public void SendRecoveryEmail(string email, Action onSuccess, Action<string> onError) =>
        Run((c, ct) => c.SendRecoveryEmailAsync(email, ct), _ => onSuccess(), onError);

    public void DeleteAccount(Action onSuccess, Action<string> onError) =>
        Run((c, ct) => c.DeleteAccountAsync(ct), _ => onSuccess(), onError);

    public void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action<StatisticsResult> onSuccess,
        Action<string> onError)
    {
        // The request reads the list later on another thread, so it gets a snapshot; the caller
        // may change its list as soon as this returns. A null list throws here, before the request
        // is counted.
        var copy = statistics.ToArray();
        Run((c, ct) => c.UpdateStatisticsAsync(copy, ct), onSuccess, onError);
    }

    public void GetStatistics(Action<StatisticsResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.GetStatisticsAsync(ct), onSuccess, onError);

    public void GetLeaderboard(string statistic, int startPosition, int maxResultsCount,
        Action<LeaderboardResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.GetLeaderboardAsync(statistic, startPosition, maxResultsCount, ct), onSuccess, onError);

    /// <summary>
    /// The client takes the count before the account id, the reverse of this method's order.
    /// </summary>
    public void GetLeaderboardAroundPlayer(string statistic, string? accountId, int maxResultsCount,
        Action<LeaderboardResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.GetLeaderboardAroundPlayerAsync(statistic, maxResultsCount, accountId, ct), onSuccess, onError);

    public void UpdateUserData(IReadOnlyDictionary<string, string?> data, Action<PlayerDataResult> onSuccess,
        Action<string> onError)
    {
        // Snapshot for the same reason as in UpdateStatistics; null values are kept, since they
        // mark keys to remove.
        var copy = new Dictionary<string, string?>(data);
        Run((c, ct) => c.UpdatePlayerDataAsync(copy, ct), onSuccess, onError);
    }

    public void GetUserData(Action<PlayerDataResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.GetPlayerDataAsync(ct), onSuccess, onError);

    public void GetPlayerProfile(Action<PlayerProfile> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.GetPlayerProfileAsync(ct), onSuccess, onError);

    public void UpdateDisplayName(string displayName, Action<DisplayNameResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.UpdateDisplayNameAsync(displayName, ct), onSuccess, onError);

    public void UpdateAvatarUrl(string avatarUrl, Action<AvatarUrlResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.UpdateAvatarUrlAsync(avatarUrl, ct), onSuccess, onError);

    public void RedeemCoupon(string couponCode, string catalogVersion, Action<RedeemCouponResult> onSuccess,
        Action<string> onError) =>
        Run((c, ct) => c.RedeemCouponAsync(couponCode, catalogVersion, ct), onSuccess, onError);

    /// <summary>
    /// The ghost array is passed on without a copy, so the caller must leave its bytes alone while
    /// the request runs.
    /// </summary>
    public void SubmitLap(int scene, string mode, int lapMillis, byte[] ghost, Action<LapRecordResult> onSuccess,
        Action<string> onError) =>
        Run((c, ct) => c.SubmitLapAsync(scene, mode, lapMillis, ghost, ct), onSuccess, onError);

    public void GetLapBoard(int scene, string mode, int startPosition, int maxResultsCount, Action<LapBoardResult> onSuccess,
        Action<string> onError) =>
        Run((c, ct) => c.GetLapBoardAsync(scene, mode, startPosition, maxResultsCount, ct), onSuccess, onError);

    public void GetLapBoardAroundPlayer(int scene, string mode, int maxResultsCount, Action<LapBoardResult> onSuccess,
        Action<string> onError) =>
        Run((c, ct) => c.GetLapBoardAroundPlayerAsync(scene, mode, maxResultsCount, ct), onSuccess, onError);

    public void GetLapGhost(int scene, string mode, string accountId, Action<LapGhostResult> onSuccess, Action<string> onError) =>
        Run((c, ct) => c.GetLapGhostAsync(scene, mode, accountId, ct), onSuccess, onError);

    /// <summary>Stops waiting for requests in flight; their handlers do not run.</summary>
    public void Dispose()
    {
        // Cancelling comes before the disposals, so a request that ends through this signal finds
        // it set and returns without posting.
        _stopping.Cancel();
        _client.Dispose();
        _http.Dispose();
        _stopping.Dispose();
    }

    private void Run<T>(Func<BackendClient, CancellationToken, Task<BackendResult<T>>> call, Action<T> onSuccess,
        Action<string> onError) where T : class
    {
        // Counted before the task starts, so BusyCount already includes the request when the
        // public method returns.
        Interlocked.Increment(ref _busy);
        // Task.Run also moves the part of the call before its first await off the caller's thread.
        _ = Task.Run(async () =>
        {
            // Stays null when the call is cancelled, which the callback below reads as a timeout.
            BackendResult<T>? result = null;
            var stopped = false;
            // Fires on whichever comes first, the time limit or Dispose; disposing it after the
            // call releases its timer and its link to the long-lived stop signal.
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token))
            {
                timeout.CancelAfter(Timeout);
                try
                {
                    result = await call(_client, timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // Both causes arrive as the same exception. If the stop signal is set it wins,
                    // even when the time limit has passed too.
                    stopped = _stopping.IsCancellationRequested;
                }
            }
            if (stopped)
                return;
            _post(() =>
            {
                // Lowered before the handler runs, so a handler does not count its own request:
                // with one in flight it reads 0, and 1 after starting another.
                Interlocked.Decrement(ref _busy);
                // Success means a reply with a non-null value. Otherwise the reply's own error
                // text is used, or TimeoutText when there is no reply or it has no text.
                if (result is { Value: { } value })
                    onSuccess(value);
                else
                    onError(result?.Error ?? TimeoutText);
            });
        });
    }
}
