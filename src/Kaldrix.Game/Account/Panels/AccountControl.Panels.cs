using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Account;

// The account window's widgets, grouped as the screens are.
public sealed partial class AccountControl
{
    /// <summary>The login and registration widgets.</summary>
    public sealed class LoginPanels
    {
        public GameObject? root, loginPanel, registerPanel;
        public InputField? emailUI, passwordUI, confirmPasswordUI;
    }

    /// <summary>The profile page's widgets.</summary>
    public sealed class ProfilePanels
    {
        public GameObject? root;
        public InputField? displaynameUI, instagramIDUI, redeemCouponUI;
        public Text? playerName, playerEmailName, playerRank, highScore, coins;
    }

    /// <summary>The account window's pages.</summary>
    public sealed class Panels
    {
        public GameObject? Account, Login, HighScore, EditName, Coupon;
    }

    /// <summary>The account window; the menu activates it when it shows the account screen.</summary>
    public GameObject? accountPanel;

    public LoginPanels loginPanels = new();
    public ProfilePanels profilePanels = new();

    /// <summary>The message box and its text.</summary>
    public GameObject? logPanel;
    public Text? logText;

    /// <summary>Busy indicator shown while a request runs.</summary>
    public GameObject? loadingPanel;

    public Panels panels = new();

    /// <summary>The leaderboard window, its row template and where the rows go.</summary>
    public GameObject? leaderboardPanel, listingTemplate;
    public RectTransform? listingContainer;
}
