using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Account.Panels;

/// <summary>One row of the leaderboard window, made from the row template.</summary>
public sealed class LeaderboardListing : Component
{
    public Text? name, score, rank, car;

    /// <summary>Cup of the first three places; hidden on the template.</summary>
    public Image? cup;

    /// <summary>The car's picture: its body is painted in the car's colour.</summary>
    public Image? carSprite;

    public GameObject? carPicture;

    public Button? instagram;

    /// <summary>Photo-sharing user name of the row's player, "" when none.</summary>
    public string instaID = "";

    /// <summary>Where profile links are opened; the front end's link opener when it is wired, else nothing opens.</summary>
    public static Action<string>? OpenLink { get; set; }

    /// <summary>The photo-sharing app's profile link of <paramref name="user"/>.</summary>
    public static string ProfileLink(string user) => "instagram://user?username=" + Uri.EscapeDataString(user);

    /// <summary>Fills the row from <paramref name="row"/>.</summary>
    public void Show(LeaderboardRow row)
    {
        if (name is not null) name.Value = row.Name;
        if (score is not null) score.Value = row.Score;
        if (rank is not null) rank.Value = row.Rank;
        if (row.Cup is { } place && cup is not null)
        {
            cup.Color = AccountStyle.Cups[place];
            cup.GameObject.SetActive(true);
        }
        if (row.CarSprite is { } number)
        {
            if (carSprite is not null) carSprite.Color = AccountStyle.CarPaint(number);
            carPicture?.SetActive(true);
        }
        else
            carPicture?.SetActive(false);
        if (car is not null) car.Value = row.Car.Length > 0 ? "CAR " + row.Car : "";
        instaID = row.InstagramEnabled ? row.InstaId : "";
        if (instagram is not null) instagram.Interactable = row.InstagramEnabled;
    }

    /// <summary>Opens the row player's photo-sharing profile.</summary>
    public void ClickInstaButton()
    {
        if (instaID.Length > 0) OpenLink?.Invoke(ProfileLink(instaID));
    }
}
