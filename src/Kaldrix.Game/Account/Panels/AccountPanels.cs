/*
 * Builds the account window in code and wires it to the account controller. Open gets the
 * controller, has Build create the widgets the first time, then moves the controller's object
 * under the canvas and activates the window. The Build methods store the widgets that change later
 * in the controller's panel fields, where AccountPanelView finds them, and connect buttons and
 * inputs to the controller's methods. Most buttons call a flow or change a flag in View, and the
 * view applies the result on its next Update; the profile tabs and the window's own CLOSE button
 * switch objects directly. Positions are in reference pixels from the parent's top left, except
 * for cards, which are centred.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using static Kaldrix.Game.Account.Panels.AccountWidgets;

namespace Kaldrix.Game.Account.Panels;

/// <summary>
/// Builds the account window under the account controller's object: login and registration, the
/// profile with its name, photo-sharing id and coupon pages, the leaderboard, the message box and the
/// busy indicator. <see cref="AccountPanelView"/> keeps the widgets in step with the flows.
/// </summary>
public static class AccountPanels
{
    public const string LoginTitle = "LOG IN";
    public const string RegisterTitle = "CREATE ACCOUNT";
    public const string ProfileTitle = "PROFILE";
    public const string LeaderboardTitle = "LEADERBOARD";
    public const string CouponTitle = "REDEEM A COUPON";

    /// <summary>Rows of the leaderboard, in reference pixels.</summary>
    public const float RowHeight = 64f, RowGap = 8f;

    private const float CardWidth = 720f;
    /// <summary>
    /// Two cards 640 wide, moved 340 to either side of the centre, leave a gap of 2 × 340 − 640 =
    /// 40 between them. A change to the width needs the offset changed with it.
    /// </summary>
    private const float SideCardWidth = 640f, SideCardHeight = 780f, SideCardOffset = 340f;
    /// <summary>
    /// Margin on both sides of a card, so the usable width is the card's width less twice this: 624
    /// on the login cards, 544 on the profile cards.
    /// </summary>
    private const float Inset = 48f;

    /// <summary>
    /// Shows the account window over <paramref name="canvas"/>: the controller's object moves under the
    /// canvas (it is detached again before a scene change) and its window is activated.
    /// </summary>
    public static AccountControl Open(Canvas canvas)
    {
        var account = AccountControl.Ensure();
        // Must come before the lines below: on a first opening it adds the RectTransform that is
        // stretched and the accountPanel that is activated, both of which are used here without a
        // null check.
        Build(account);
        var obj = account.GameObject;
        obj.Transform.SetParent(canvas.Transform, false);
        // Scale and stretch are set on every opening, because the object may arrive from outside
        // any canvas or from under a different one.
        obj.Transform.LocalScale = Vector3.One;
        obj.GetComponent<RectTransform>()!.Stretch();
        account.accountPanel!.SetActive(true);
        return account;
    }

    /// <summary>Hides the account window; the controller stays where it is.</summary>
    public static void Close(AccountControl account) => account.accountPanel?.SetActive(false);

    /// <summary>Builds the window once under <paramref name="account"/>'s object; later calls do nothing.</summary>
    public static void Build(AccountControl account)
    {
        // The stored window doubles as the mark that building is done, so Open can call this each
        // time without adding a second set of widgets.
        if (account.accountPanel is not null) return;
        var obj = account.GameObject;
        (obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>()).Stretch();

        var window = Group(obj.Transform, "AccountPanel");
        // The window stays inactive through building and afterwards; Open is what shows it.
        window.SetActive(false);
        account.accountPanel = window;
        account.panels.Account = window;
        // Widgets are created from back to front: the backdrop first, then the pages, and the
        // message box and busy indicator last so that they cover the rest. Keep this order when
        // adding a page.
        Fill(window.Transform, "Backdrop", AccountStyle.Backdrop);
        var w = window.Transform;

        BuildLogin(account, w);
        BuildProfile(account, w);
        BuildLeaderboard(account, w);
        // The x is worked out from a reference width of 1920: 1920 − 40 − 200 = 1680, which leaves
        // 40 to the right of the button.
        Button(w, "Close", "CLOSE", 1920f - 40f - 200f, 40f, 200f, 64f, () => Close(account));
        BuildMessageBox(account, w);
        BuildLoading(account, w);

        // The view goes on the controller's object and not inside the window, so hiding the window
        // does not take the view with it.
        var view = obj.GetComponent<AccountPanelView>() ?? obj.AddComponent<AccountPanelView>();
        view.Account = account;
        // Both language steps take the finished window, and the mirroring looks its panels up by
        // path, so widgets have to be built before this point.
        Kaldrix.Game.FrontEnd.Text.LocalizedText.All(window);
        MirrorForLanguage(w);
    }

    /// <summary>
    /// Right to left the cards read from the right: titles, captions and the stat rows' labels on the
    /// right, the profile and pages cards swapped. The input boxes keep their own inside as built.
    /// </summary>
    private static void MirrorForLanguage(Transform window)
    {
        // These paths repeat the object names given in BuildLogin and BuildProfile. A name changed
        // in one place only makes Find return null, and that panel is then skipped without an
        // error. Profile is listed beside its two cards because swapping the cards and mirroring
        // their contents are separate steps. The leaderboard, message box and busy indicator are
        // not listed and keep their layout.
        string[] panels = ["Login/LoginPanel", "Login/RegisterPanel", "Profile", "Profile/ProfileCard", "Profile/PagesCard",
            "Profile/PagesCard/EditName", "Profile/PagesCard/Coupon"];
        var language = Kaldrix.Game.FrontEnd.MainMenu.manage?.GetComponent<Kaldrix.Game.FrontEnd.ChangeLanguage>();
        foreach (var path in panels)
        {
            if (window.Find(path) is not { } panel) continue;
            // With the main menu's language switch present, the panel is handed to it; without
            // one, the panel is mirrored here, once, if the current language is Persian.
            if (language is not null) language.AddRightToLeftPanel(panel);
            else if (Kaldrix.Game.FrontEnd.Text.LocalizedText.Current == Kaldrix.Game.FrontEnd.Text.Language.Persian)
                Kaldrix.Game.FrontEnd.Text.RightToLeftLayout.MirrorChildren(panel);
        }
    }

    /// <summary>
    /// Puts the login and registration cards in the same place under one root. Which of them shows
    /// is decided by LoginPanelShown and RegisterPanelShown in the View, so the two link buttons
    /// flip both flags and leave the objects to AccountPanelView.
    /// </summary>
    private static void BuildLogin(AccountControl account, Transform window)
    {
        var root = Group(window, "Login");
        account.loginPanels.root = root;
        account.panels.Login = root;

        var login = CentredCard(root.Transform, "LoginPanel", CardWidth, 700f).Transform;
        account.loginPanels.loginPanel = login.GameObject;
        Title(login, LoginTitle, "Keep your coins, cars and stars on every computer.");
        // This field and the password below are stored because the view fills them from the flows.
        // Typed text goes the other way, through the callback given here, and the buttons, which
        // pass no text, rely on what those callbacks received.
        account.loginPanels.emailUI = Input(login, "Email", "E-MAIL", "you@example.com", Inset, 170f, CardWidth - 2 * Inset,
            account.GetUserEmail, ContentType.Email, 254);
        account.loginPanels.passwordUI = Input(login, "Password", "PASSWORD", "Your password", Inset, 280f, CardWidth - 2 * Inset,
            account.GetUserPassword, ContentType.Password, 128);
        Button(login, "LoginButton", "LOG IN", Inset, 410f, CardWidth - 2 * Inset, 72f, account.OnClickLogin, primary: true, size: 30f);
        Button(login, "Recovery", "FORGOT PASSWORD?", Inset, 500f, CardWidth - 2 * Inset, 60f, account.OnClickRecoveryEmail);
        Label(login, "NoAccount", "New here?", Inset, 590f, 260f, 60f, 24f, color: AccountStyle.Disabled);
        // Right-aligned in the card: 720 − 48 − 340 = 332, so the button ends at 672, level with
        // the wider buttons above.
        Button(login, "ToRegister", "CREATE ACCOUNT", CardWidth - Inset - 340f, 590f, 340f, 60f, () =>
        {
            account.View.LoginPanelShown = false;
            account.View.RegisterPanelShown = true;
        });

        var register = CentredCard(root.Transform, "RegisterPanel", CardWidth, 900f).Transform;
        account.loginPanels.registerPanel = register.GameObject;
        Title(register, RegisterTitle, "One account for your progress, rank and coupons.");
        float field = CardWidth - 2 * Inset;
        // The e-mail, user name and password inputs of this card are not stored on the controller,
        // so the view does not fill them. E-mail and password use the same callbacks as the login
        // card.
        Input(register, "Email", "E-MAIL", "you@example.com", Inset, 170f, field, account.GetUserEmail, ContentType.Email, 254);
        Input(register, "UserName", "USER NAME", "Letters and digits", Inset, 280f, field, account.GetUserName, limit: 24);
        Input(register, "Password", "PASSWORD", "At least 8 characters", Inset, 390f, field, account.GetUserPassword, ContentType.Password, 128);
        account.loginPanels.confirmPasswordUI = Input(register, "ConfirmPassword", "CONFIRM PASSWORD", "The same password again", Inset, 500f,
            field, account.GetUserConfirmPassword, ContentType.Password, 128);
        Button(register, "RegisterButton", "SIGN UP", Inset, 640f, field, 72f, account.OnClickRegister, primary: true, size: 30f);
        Button(register, "ToLogin", "BACK TO LOG IN", Inset, 740f, field, 60f, () =>
        {
            account.View.RegisterPanelShown = false;
            account.View.LoginPanelShown = true;
        });
    }

    /// <summary>
    /// Lays out two cards side by side: the player's name, figures and main buttons on the left,
    /// and the edit and coupon pages on the right. Name, e-mail, rank, stars and coins are stored
    /// for AccountPanelView, which replaces the start texts given here.
    /// </summary>
    private static void BuildProfile(AccountControl account, Transform window)
    {
        var root = Group(window, "Profile");
        account.profilePanels.root = root;
        var p = account.profilePanels;

        var card = CentredCard(root.Transform, "ProfileCard", SideCardWidth, SideCardHeight, -SideCardOffset).Transform;
        float inner = SideCardWidth - 2 * Inset;
        Label(card, "Title", ProfileTitle, Inset, 36f, inner, 50f, AccountStyle.TitleSize, bold: true);
        Box(card, "Underline", Inset, 92f, 96f, 4f, AccountStyle.Accent);
        // A radius of half the side, 56 of 112, turns the square into a disc.
        Rounded(card, "Avatar", Inset, 128f, 112f, 112f, AccountStyle.Border, radius: 56f);
        Label(card, "Initial", "●", Inset, 128f, 112f, 112f, 64f, TextAnchor.MiddleCenter, color: AccountStyle.Secondary);
        // The text starts 136 in, which is the avatar's 112 plus a gap of 24, and its width
        // shrinks by the same 136 to keep the right margin.
        p.playerName = Label(card, "PlayerName", "", Inset + 136f, 136f, inner - 136f, 52f, 36f, bold: true);
        p.playerEmailName = Label(card, "PlayerEmail", "", Inset + 136f, 190f, inner - 136f, 40f, 24f, color: AccountStyle.Secondary);

        // The dash stays until a rank arrives, while the zeros of the next two are overwritten on
        // the view's first Update. The rows are 100 apart and 84 high, leaving 16 between them.
        p.playerRank = Stat(card, "Rank", "RANK", "—", 280f, AccountStyle.Secondary);
        p.highScore = Stat(card, "Stars", "STARS", "0", 380f, AccountStyle.Accent);
        p.coins = Stat(card, "Coins", "COINS", "0", 480f, AccountStyle.Accent);

        Button(card, "LeaderboardButton", "LEADERBOARD", Inset, 600f, inner, 68f, account.GetLeaderboarder, primary: true, size: 28f);
        // Declared before it is assigned because the click handler captures the variable to change
        // its own button's caption. The assignment is complete before a press can run the handler,
        // hence the null-forgiving use inside.
        Button? delete = null;
        bool armed = false;
        delete = Button(card, "DeleteAccount", "DELETE ACCOUNT", Inset, 684f, inner, 56f, () =>
        {
            // A second press confirms: the account and everything on this computer go.
            if (!armed)
            {
                armed = true;
                delete!.GetComponentInChildren<Text>(true)!.Value = "PRESS AGAIN TO DELETE FOR GOOD";
                return;
            }
            account.OnClickLogout();
        }, size: 22f);
        delete.GetComponentInChildren<Text>(true)!.Color = AccountStyle.Error;

        var side = CentredCard(root.Transform, "PagesCard", SideCardWidth, SideCardHeight, SideCardOffset).Transform;
        // Both pages fill the same card, so just one may be active at a time. They are not driven
        // by the View: the tabs switch them directly.
        var edit = Group(side, "EditName");
        var coupon = Group(side, "Coupon");
        account.panels.EditName = edit;
        account.panels.Coupon = coupon;
        // Two tabs share the inner width with a gap of 16: (544 − 16) / 2 = 264. The second then
        // starts at 48 + 264 + 16 = 328 and ends at 592, on the card's right margin.
        float half = (inner - 16f) / 2f;
        Tab(side, "EditTab", "EDIT PROFILE", Inset, 36f, half, edit, coupon);
        Tab(side, "CouponTab", "COUPON", Inset + half + 16f, 36f, half, coupon, edit);
        // Each page carries the bar under its own tab, so the bar follows the page shown.
        Box(edit.Transform, "TabBar", Inset, 100f, half, 4f, AccountStyle.Secondary);
        Box(coupon.Transform, "TabBar", Inset + half + 16f, 100f, half, 4f, AccountStyle.Secondary);

        var e = edit.Transform;
        Label(e, "NameTitle", "Display name", Inset, 140f, inner, 40f, 28f, bold: true);
        Label(e, "NameHelp", "Shown in online rooms and on the leaderboard.", Inset, 180f, inner, 32f, 20f, color: AccountStyle.Disabled);
        // Typing is passed on through the callback, and the save button below hands over no text
        // of its own. The view writes the loaded name into this field without raising that
        // callback.
        p.displaynameUI = Input(e, "DisplayName", "NAME", "Your racing name", Inset, 216f, inner, account.GetDisplayName, limit: 25);
        Button(e, "SaveName", "SAVE NAME", Inset, 322f, inner, 60f, account.UpdateDisplayName, primary: true);
        Box(e, "Separator", Inset, 414f, inner, 2f, AccountStyle.Border);
        Label(e, "InstaTitle", "Photo-sharing id", Inset, 440f, inner, 40f, 28f, bold: true);
        Label(e, "InstaHelp", "Other drivers can open your page from the leaderboard.", Inset, 480f, inner, 32f, 20f, color: AccountStyle.Disabled);
        p.instagramIDUI = Input(e, "InstagramId", "USER NAME", "@yourname", Inset, 516f, inner, account.GetInstaId, limit: 30);
        Button(e, "SaveInsta", "SAVE ID", Inset, 622f, inner, 60f, account.UpdateInstagramID, primary: true);

        var c = coupon.Transform;
        Label(c, "CouponTitle", CouponTitle, Inset, 140f, inner, 48f, 32f, bold: true);
        Label(c, "CouponHelp", "Got a code from an event or a friend? Redeem it here for free coins.", Inset, 192f, inner, 64f, 22f,
            TextAnchor.UpperLeft, color: AccountStyle.Disabled);
        p.redeemCouponUI = Input(c, "CouponCode", "COUPON CODE", "e.g. DRIFT-300K", Inset, 270f, inner, account.GetCouponCode, limit: 40);
        Button(c, "Redeem", "REDEEM", Inset, 380f, inner, 72f, account.GetFreeCoinsCode, primary: true, size: 30f);
        Rounded(c, "Rewards", Inset, 490f, inner, 170f, AccountStyle.Field, AccountStyle.Border);
        Label(c, "RewardsTitle", "Coupons pay", Inset + 24f, 506f, inner - 48f, 36f, 22f, color: AccountStyle.Disabled);
        // The range is fixed text that matches the smallest and largest rows of the CouponRewards
        // table; change them together.
        Label(c, "RewardsList", "<color=yellow>100k</color> to <color=yellow>500k</color> coins, once per account.",
            Inset + 24f, 546f, inner - 48f, 40f, 24f);
        Label(c, "RewardsNote", "A code may be used up or expire; the server decides.", Inset + 24f, 596f, inner - 48f, 64f, 20f,
            TextAnchor.UpperLeft, color: AccountStyle.Disabled);
        // The edit page opens first. The pages must start in opposite states, because a tab
        // changes them only when pressed.
        coupon.SetActive(false);
    }

    /// <summary>
    /// Builds the board with its fixed header and an empty scrolling list.
    /// AccountPanelView.ShowRows later fills listingContainer with copies of listingTemplate, so
    /// both have to be stored here or the list stays empty.
    /// </summary>
    private static void BuildLeaderboard(AccountControl account, Transform window)
    {
        const float width = 1120f, height = 940f, inner = width - 2 * Inset;
        var board = Group(window, "Leaderboard");
        account.leaderboardPanel = board;
        account.panels.HighScore = board;
        Fill(board.Transform, "Shade", AccountStyle.Backdrop);
        var card = CentredCard(board.Transform, "Card", width, height).Transform;
        Label(card, "Title", LeaderboardTitle, Inset, 32f, 600f, 52f, AccountStyle.TitleSize, bold: true);
        // The 25 is fixed text that matches AccountSession.LeaderboardSize, the number of rows
        // asked for.
        Label(card, "Subtitle", "Top 25 drivers by stars", Inset, 84f, 600f, 32f, 22f, color: AccountStyle.Disabled);
        Button(card, "CloseBoard", "CLOSE", width - Inset - 180f, 40f, 180f, 60f, account.CloseLeaderboardPanel);

        const float headerY = 136f;
        // Headers sit on the card and rows inside the viewport, which itself starts at Inset. Each
        // header is therefore Inset plus the column's x in ListingTemplate, for example 48 + 150
        // over the name at 150; move both when a column moves.
        Label(card, "HRank", "#", Inset + 16f, headerY, 60f, 32f, 20f, color: AccountStyle.Disabled);
        Label(card, "HName", "DRIVER", Inset + 150f, headerY, 300f, 32f, 20f, color: AccountStyle.Disabled);
        Label(card, "HCar", "CAR", Inset + 520f, headerY, 200f, 32f, 20f, color: AccountStyle.Disabled);
        Label(card, "HScore", "STARS", Inset + 740f, headerY, 150f, 32f, 20f, TextAnchor.MiddleRight, color: AccountStyle.Disabled);

        // The visible height is 940 − 176 − 32 = 732, a little more than ten rows of 72. The mask
        // clips the rest, and the strip scrolls vertically only.
        var viewport = Box(card, "Viewport", Inset, 176f, inner, height - 176f - 32f, Color.Clear).GameObject;
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollStrip>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var content = new GameObject("Listings");
        content.Transform.SetParent(viewport.Transform, false);
        // Starts with no height, since there are no rows yet; ShowRows sets the height with each
        // new list and reads the width given here for the rows.
        var contentRect = Place(content.AddComponent<RectTransform>(), 0f, 0f, inner, 0f);
        scroll.Content = contentRect;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        account.listingContainer = contentRect;

        // The template hangs on the card and not in the scrolled content, so it takes no place
        // among the rows.
        account.listingTemplate = ListingTemplate(card, inner);
        board.SetActive(false);
    }

    /// <summary>
    /// Builds one inactive row and gives its parts to the LeaderboardListing on it, through which
    /// ShowRows fills each copy. The row's own position does not matter, because every copy is
    /// placed again by its index.
    /// </summary>
    private static GameObject ListingTemplate(Transform parent, float width)
    {
        var row = Rounded(parent, "ListingTemplate", 0f, 0f, width, RowHeight, AccountStyle.Field, AccountStyle.Border, 10f).GameObject;
        var t = row.Transform;
        var listing = row.AddComponent<LeaderboardListing>();
        listing.rank = Label(t, "Rank", "", 16f, 0f, 60f, RowHeight, 26f, bold: true);
        listing.cup = Rounded(t, "Cup", 76f, 12f, 40f, 40f, Color.White, radius: 20f);
        Label(listing.cup.Transform, "Handle", "★", 0f, 0f, 40f, 40f, 22f, TextAnchor.MiddleCenter, color: AccountStyle.DarkText);
        // Hidden in the template, which is the state a row keeps when its Cup is null, that is
        // from fourth place on.
        listing.cup.GameObject.SetActive(false);
        listing.name = Label(t, "Name", "", 150f, 0f, 360f, RowHeight, 26f);

        var picture = Group(t, "CarPicture");
        Place(picture.GetComponent<RectTransform>()!, 520f, 12f, 96f, 40f);
        listing.carPicture = picture;
        // The car's own picture; the painted silhouette stands in for a car number the garage does not have.
        listing.carThumbnail = Box(picture.Transform, "Thumbnail", 0f, 0f, 96f, 40f, Color.White);
        listing.carThumbnail.PreserveAspect = true;
        var silhouette = Group(picture.Transform, "Silhouette");
        Place(silhouette.GetComponent<RectTransform>()!, 0f, 0f, 96f, 40f);
        listing.carSilhouette = silhouette;
        var p = silhouette.Transform;
        // The listing gets the body alone as carSprite; cabin and wheels are plain decoration with
        // fixed colours.
        listing.carSprite = Rounded(p, "Body", 0f, 14f, 96f, 18f, Color.White, radius: 8f);
        Rounded(p, "Cabin", 26f, 2f, 40f, 18f, AccountStyle.Hex(0x9FB4C7), radius: 7f);
        Rounded(p, "WheelRear", 12f, 24f, 18f, 18f, AccountStyle.Hex(0x0E1116), radius: 9f);
        Rounded(p, "WheelFront", 66f, 24f, 18f, 18f, AccountStyle.Hex(0x0E1116), radius: 9f);
        listing.car = Label(t, "Car", "", 626f, 0f, 110f, RowHeight, 20f, color: AccountStyle.Disabled);
        listing.score = Label(t, "Score", "", 740f, 0f, 150f, RowHeight, 28f, TextAnchor.MiddleRight, bold: true, color: AccountStyle.Accent);

        // Placed from the right edge: with a row width of 1024 it starts at 912, 22 past the end
        // of the score column at 890. The y of 10 centres 44 in the row's 64.
        var insta = Rounded(t, "Instagram", width - 16f - 96f, 10f, 96f, 44f, AccountStyle.Border, radius: 8f);
        listing.instagram = insta.GameObject.AddComponent<Button>();
        listing.instagram.TargetGraphic = insta;
        listing.instagram.OnClick.AddListener(listing.ClickInstaButton);
        Label(insta.Transform, "Label", "@", 0f, 0f, 96f, 44f, 24f, TextAnchor.MiddleCenter, bold: true, color: AccountStyle.Secondary);
        // Kept inactive so the template itself is not seen; ShowRows activates the copies.
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds the box that shows the flows' messages. Text, colour and visibility all come from the
    /// View, so the OK button just clears LogPanelShown and the view hides the box on its next
    /// Update.
    /// </summary>
    private static void BuildMessageBox(AccountControl account, Transform window)
    {
        var box = Group(window, "LogPanel");
        account.logPanel = box;
        Fill(box.Transform, "Shade", AccountStyle.Backdrop);
        var card = CentredCard(box.Transform, "Card", 820f, 280f, 0f, 0f, AccountStyle.Panel with { A = 0.97f }).Transform;
        account.logText = Label(card, "LogText", "", Inset, 32f, 820f - 2 * Inset, 130f, 30f, TextAnchor.MiddleCenter, bold: true);
        // Backend messages vary in length; overflow lets a long one run past the 130 high text
        // area instead of being cut off.
        account.logText.VerticalOverflow = VerticalWrapMode.Overflow;
        // Centres a button 220 wide on the card of 820: it runs from 300 to 520.
        Button(card, "Ok", "OK", 410f - 110f, 184f, 220f, 64f, () => account.View.LogPanelShown = false, primary: true);
        box.SetActive(false);
    }

    /// <summary>
    /// Builds the shade, the ring of dots and the waiting text. The view shows it while
    /// LoadingShown is set, so a flow has to clear that flag when its reply arrives.
    /// </summary>
    private static void BuildLoading(AccountControl account, Transform window)
    {
        const int dots = 10;
        const float ring = 44f, dot = 18f;
        var loading = Group(window, "Loading");
        account.loadingPanel = loading;
        Fill(loading.Transform, "Shade", new Color(0f, 0f, 0f, 0.35f));
        var centre = new GameObject("Spinner");
        centre.Transform.SetParent(loading.Transform, false);
        // The side is 2 × 44 + 18 = 106: the dots' corners range from 0 to 88, and a dot adds 18.
        centre.AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(2 * ring + dot, 2 * ring + dot));
        var images = new Image[dots];
        for (int i = 0; i < dots; i++)
        {
            // Dots are a tenth of a turn apart, clockwise from the top, since y grows downwards:
            // dot 0 lies at (44, 0) and dot 5 at (44, 88). The array keeps that order for the
            // Spinner.
            float a = i * MathF.Tau / dots;
            images[i] = Rounded(centre.Transform, "Dot", ring + ring * MathF.Sin(a), ring - ring * MathF.Cos(a), dot, dot, Color.White, radius: dot / 2f);
        }
        centre.AddComponent<Spinner>().Dots = images;
        // 660 on either side of a width of 600 makes 1920, so the text is centred across the
        // reference width.
        Label(loading.Transform, "Wait", "Talking to the game server…", 660f, 620f, 600f, 40f, 24f, TextAnchor.MiddleCenter);
        loading.SetActive(false);
    }

    /// <summary>
    /// Heading shared by the login and registration cards. Its widths come from CardWidth, so the
    /// narrower profile card lays out its own title.
    /// </summary>
    private static void Title(Transform card, string title, string subtitle)
    {
        Label(card, "Title", title, Inset, 36f, CardWidth - 2 * Inset, 52f, AccountStyle.TitleSize, bold: true);
        Box(card, "Underline", Inset, 92f, 96f, 4f, AccountStyle.Accent);
        Label(card, "Subtitle", subtitle, Inset, 108f, CardWidth - 2 * Inset, 36f, 22f, color: AccountStyle.Disabled);
    }

    /// <summary>
    /// Draws one figure's row and returns just the value text, the part that changes later. The
    /// value starts 200 into the row and is 544 − 228 = 316 wide, so its right-aligned digits end
    /// 28 before the row's edge, matching the caption's 28 on the left.
    /// </summary>
    private static Text Stat(Transform card, string name, string caption, string value, float y, Color accent)
    {
        const float inner = SideCardWidth - 2 * Inset;
        Rounded(card, name, Inset, y, inner, 84f, AccountStyle.Field, AccountStyle.Border);
        Box(card, name + "Mark", Inset, y + 18f, 6f, 48f, accent);
        Label(card, name + "Caption", caption, Inset + 28f, y, 200f, 84f, 22f, color: AccountStyle.Disabled);
        return Label(card, name + "Value", value, Inset + 200f, y, inner - 228f, 84f, 32f, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// Shows one page and hides the other, whichever was open, so pressing the open page's tab
    /// changes nothing. It knows a single page to hide; a third page would need more than this
    /// pair.
    /// </summary>
    private static void Tab(Transform card, string name, string label, float x, float y, float w, GameObject show, GameObject hide) =>
        Button(card, name, label, x, y, w, 60f, () =>
        {
            show.SetActive(true);
            hide.SetActive(false);
        }, size: 24f);
}
