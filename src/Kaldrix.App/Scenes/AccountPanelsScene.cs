/*
 * Puts the account window on a canvas in front of a three-colour sky, with one main camera. The
 * login page is left as AccountPanels.Open makes it. The other pages get a behaviour whose Set
 * builds the sample rows once and whose Update writes the sample state into the account's view
 * again on each call, replacing what the window's own logic put there in between.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.Account.Panels;

namespace Kaldrix.App;

/// <summary>
/// Debug scenes that show the account window on a plain evening sky: the login page as it starts, or
/// the profile, leaderboard or coupon page filled with sample drivers, for looking at the layout
/// without a server round trip.
/// </summary>
public sealed class AccountPanelsScene(AccountPanelsScene.Page page) : ISceneBuilder
{
    public enum Page { Login, Profile, Leaderboard, Coupon }

    /// <summary>Scene names and build indices of the four pages.</summary>
    public static readonly (int Index, string Name, Page Page)[] Scenes =
    [
        (60, "AccountPanels", Page.Login),
        (61, "AccountProfile", Page.Profile),
        (62, "AccountLeaderboard", Page.Leaderboard),
        (63, "AccountCoupon", Page.Coupon),
    ];

    /// <summary>
    /// Runs lazily: the canvas and window come into being only when the caller resumes the iterator
    /// after the 0.5 progress step.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        settings.SkyTopColor = ShowroomScene.Hex(0x1B2340);
        settings.SkyHorizonColor = ShowroomScene.Hex(0xE08A5C);
        settings.SkyGroundColor = ShowroomScene.Hex(0x2A2A31);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        yield return 0.5f;

        var canvasObject = new GameObject("AccountCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Expand = true;
        canvasObject.AddComponent<RectTransform>().Stretch();
        var account = AccountPanels.Open(canvas);
        if (page != Page.Login) canvasObject.AddComponent<SamplePage>().Set(account, page);
    }

    /// <summary>Keeps the sample texts on the window, whichever state (offline or online) it shows.</summary>
    private sealed class SamplePage : Behaviour
    {
        /// <summary>
        /// Blank entries turn into AccountSession.UnknownName in Set, so the layout also shows rows
        /// without a name.
        /// </summary>
        private static readonly string[] Names =
            ["Nightshift", "", "Kerb Hopper", "Mira V.", "", "Sideways Sam", "Apex Fox", "Lowrider", "", "Tandem Tom"];

        private AccountControl? _account;
        private Page _page;
        private IReadOnlyList<LeaderboardRow> _rows = [];

        public void Set(AccountControl account, Page page)
        {
            (_account, _page) = (account, page);
            var rows = new List<LeaderboardRow>();
            for (int i = 0; i < AccountSession.LeaderboardSize; i++)
            {
                string name = Names[i % Names.Length];
                string insta = i % 3 == 0 ? "driver" + i : "";
                // Row i = 8 has a blank name and becomes UnknownName, 344 (480 - 17 * 8), "9", 5
                // (40 % 35), "6" and an empty last text, as 8 is no multiple of 3. The fourth
                // value is null from i = CupPlaces on.
                rows.Add(new LeaderboardRow(name.Length > 0 ? name : AccountSession.UnknownName, (480 - 17 * i).ToString(),
                    (i + 1).ToString(), i < AccountSession.CupPlaces ? i : null, (i * 5) % 35, ((i * 5) % 35 + 1).ToString(), insta));
            }
            _rows = rows;
            // Done once here, not in Update, and skipped when the window has no coupon panel.
            if (page == Page.Coupon && account.panels.Coupon is { } coupon)
            {
                coupon.SetActive(true);
                account.panels.EditName?.SetActive(false);
            }
        }

        protected override void Update()
        {
            // Nothing is written until Set has supplied the account.
            if (_account is not { } a) return;
            var v = a.View;
            v.LoginRootShown = false;
            v.ProfileRootShown = true;
            v.LoadingShown = false;
            v.PlayerName = "Nightshift";
            v.PlayerEmailName = "nightshift@example.com";
            // Filled only while empty, so typed text stays; clearing the field brings the sample
            // back at the next update.
            if (v.DisplayNameInputText.Length == 0) v.DisplayNameInputText = "Nightshift";
            if (v.InstagramIdInputText.Length == 0) v.InstagramIdInputText = "nightshift.drifts";
            v.LeaderboardShown = _page == Page.Leaderboard;
            v.LeaderboardRows = _rows;
            if (_page == Page.Coupon)
                v.ShowMessage("Successfully Get <color=yellow>300k</color> Coins ", MessageColors.Success);
        }
    }
}
