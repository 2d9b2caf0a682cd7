/*
 * Polls the state the account flows leave in View and pushes it into the window's widgets on each
 * Update; a widget that is null is skipped. Visibility flags, messages and names are written every
 * frame, while figures, input texts and leaderboard rows are first compared with the copy last
 * shown. To show or hide one of these panels, change its flag in View: a direct SetActive lasts
 * only until the next Update.
 */
using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Account.Panels;

/// <summary>
/// Copies what the account flows want shown (<see cref="AccountPanelState"/>) into the account window's
/// widgets every frame. Texts that need formatting are rebuilt only when their value changes.
/// </summary>
public sealed class AccountPanelView : Behaviour
{
    /// <summary>
    /// Start value of the shown figures, so that a real 0 still counts as a change and is written
    /// on the first Update.
    /// </summary>
    private const int NoValue = int.MinValue;
    private readonly List<GameObject> _rows = [];
    private IReadOnlyList<LeaderboardRow>? _shownRows;
    private string? _shownEmail, _shownPassword, _shownDisplayName, _shownInstaId;
    private int _shownStars = NoValue, _shownCoins = NoValue, _shownRank = NoValue;

    public AccountControl? Account { get; set; }

    /// <summary>Rows currently under the leaderboard's container.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;

    protected override void Update()
    {
        if (Account is not { } a) return;
        var v = a.View;
        var login = a.loginPanels;
        var profile = a.profilePanels;

        login.root?.SetActive(v.LoginRootShown);
        login.loginPanel?.SetActive(v.LoginPanelShown);
        login.registerPanel?.SetActive(v.RegisterPanelShown);
        profile.root?.SetActive(v.ProfileRootShown);
        a.leaderboardPanel?.SetActive(v.LeaderboardShown);
        a.loadingPanel?.SetActive(v.LoadingShown);
        a.logPanel?.SetActive(v.LogPanelShown);
        if (a.logText is { } log)
        {
            log.Value = v.LogText;
            log.Color = AccountStyle.OnScreen(v.LogColor);
        }

        // Inputs take the flows' texts only when those change, so typing is never overwritten.
        Copy(v.EmailInputText, ref _shownEmail, login.emailUI);
        Copy(v.PasswordInputText, ref _shownPassword, login.passwordUI);
        Copy(v.DisplayNameInputText, ref _shownDisplayName, profile.displaynameUI);
        Copy(v.InstagramIdInputText, ref _shownInstaId, profile.instagramIDUI);

        if (profile.playerName is { } name) name.Value = v.PlayerName.Length > 0 ? v.PlayerName : a.userDisplayName;
        if (profile.playerEmailName is { } email) email.Value = v.PlayerEmailName;
        if (profile.highScore is { } stars && a.PlayerScore != _shownStars)
        {
            _shownStars = a.PlayerScore;
            // The row's caption names the figure; the value is the number alone.
            stars.Value = _shownStars.ToString(CultureInfo.InvariantCulture);
        }
        if (profile.coins is { } coins && a.PlayerCoins != _shownCoins)
        {
            _shownCoins = a.PlayerCoins;
            coins.Value = _shownCoins.ToString(CultureInfo.InvariantCulture);
        }
        // A rank of −1 means none has arrived, so the builder's placeholder dash stays until one
        // does.
        if (profile.playerRank is { } rank && a.userDisplayRank != -1 && a.userDisplayRank != _shownRank)
        {
            _shownRank = a.userDisplayRank;
            rank.Value = _shownRank.ToString(CultureInfo.InvariantCulture);
        }

        // Lists are compared by reference, so a reply has to assign a new list, as
        // GetLeaderboarder does; rows added to the old one would go unseen.
        if (!ReferenceEquals(v.LeaderboardRows, _shownRows)) ShowRows(a, v.LeaderboardRows);
    }

    /// <summary>
    /// Writes a flow's text once per new string object. If "Ann" was loaded and the player types
    /// "Anna", wanted is still the same object and the typing stays. A null field returns before
    /// shown is updated, so the text is still due once the field exists. SetTextWithoutNotify keeps
    /// the write from coming back as typed input.
    /// </summary>
    private static void Copy(string wanted, ref string? shown, InputField? field)
    {
        if (field is null || ReferenceEquals(wanted, shown)) return;
        shown = wanted;
        if (field.Text != wanted) field.SetTextWithoutNotify(wanted);
    }

    /// <summary>Replaces every row under the container with one per entry, best first.</summary>
    private void ShowRows(AccountControl a, IReadOnlyList<LeaderboardRow> rows)
    {
        // Recorded before the template check, so without a template or container the old rows are
        // cleared once, not every frame.
        _shownRows = rows;
        foreach (var old in _rows) GameObject.Destroy(old);
        _rows.Clear();
        if (a.listingTemplate is not { } template || a.listingContainer is not { } container) return;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = GameObject.Instantiate(template, container.Transform);
            row.Name = "Listing " + rows[i].Rank;
            AccountWidgets.Place(row.GetComponent<RectTransform>()!, 0f, i * (AccountPanels.RowHeight + AccountPanels.RowGap),
                container.SizeDelta.X, AccountPanels.RowHeight);
            row.GetComponent<LeaderboardListing>()!.Show(rows[i]);
            // The template is inactive, so each copy is switched on here, after it has been
            // filled.
            row.SetActive(true);
            _rows.Add(row);
        }
        // The scrolled height follows the row count: 25 rows of 64 + 8 give 1800, the last gap
        // included.
        container.SizeDelta = new System.Numerics.Vector2(container.SizeDelta.X,
            rows.Count * (AccountPanels.RowHeight + AccountPanels.RowGap));
    }
}
