using Kaldrix.Engine;

namespace Kaldrix.Game.Account;

/// <summary>
/// What the account panels show. The flows write it; the panels copy it into their widgets every frame,
/// so a reply that arrives after its panel closed still leaves the right texts behind.
/// </summary>
public sealed class AccountPanelState
{
    public bool LoginRootShown { get; set; } = true;
    public bool LoginPanelShown { get; set; } = true;
    public bool RegisterPanelShown { get; set; }
    public bool ProfileRootShown { get; set; }
    public bool LeaderboardShown { get; set; }

    /// <summary>The busy indicator.</summary>
    public bool LoadingShown { get; set; }

    /// <summary>The message box and its text and colour.</summary>
    public bool LogPanelShown { get; set; }
    public string LogText { get; set; } = "";
    public Color LogColor { get; set; } = MessageColors.Info;

    // Texts and inputs of the profile page.
    public string PlayerName { get; set; } = "";
    public string PlayerEmailName { get; set; } = "";
    public string DisplayNameInputText { get; set; } = "";
    public string InstagramIdInputText { get; set; } = "";

    /// <summary>Email and password inputs of the login panel, filled for the automatic login.</summary>
    public string EmailInputText { get; set; } = "";
    public string PasswordInputText { get; set; } = "";

    /// <summary>Rows of the leaderboard, best first; replaced whole on every reply.</summary>
    public IReadOnlyList<LeaderboardRow> LeaderboardRows { get; set; } = [];

    /// <summary>Shows <paramref name="text"/> in red and hides the busy indicator.</summary>
    public void ShowError(string text)
    {
        LogText = text;
        LogColor = MessageColors.Error;
        LogPanelShown = true;
        LoadingShown = false;
    }

    public void ShowMessage(string text, Color color)
    {
        LogText = text;
        LogColor = color;
        LogPanelShown = true;
    }
}
