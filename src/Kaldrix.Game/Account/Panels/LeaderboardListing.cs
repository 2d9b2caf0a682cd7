using Kaldrix.Content.Textures;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Links;

namespace Kaldrix.Game.Account.Panels;

/// <summary>One row of the leaderboard window, made from the row template.</summary>
public sealed class LeaderboardListing : Component
{
    public Text? name, score, rank, car;

    /// <summary>Cup of the first three places; hidden on the template.</summary>
    public Image? cup;

    /// <summary>The stand-in silhouette's body, painted in a colour of the car number.</summary>
    public Image? carSprite;

    /// <summary>The car's thumbnail, shown for a car the garage has.</summary>
    public Image? carThumbnail;

    /// <summary>The stand-in silhouette, shown for a car number the garage does not have.</summary>
    public GameObject? carSilhouette;

    public GameObject? carPicture;

    public Button? instagram;

    /// <summary>Photo-sharing user name of the row's player, "" when none.</summary>
    public string instaID = "";

    /// <summary>Where profile links are opened: the front end's link opener, which refuses what its policy does not allow.</summary>
    public static ILinkOpener Opener { get; set; } = new DesktopLinkOpener();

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
            // The number comes from the server: anything outside the garage gets the silhouette.
            var thumbnail = CarCards.For(number);
            if (carThumbnail is not null)
            {
                carThumbnail.Sprite = thumbnail;
                carThumbnail.GameObject.SetActive(thumbnail is not null);
            }
            carSilhouette?.SetActive(thumbnail is null || carThumbnail is null);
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
        if (instaID.Length > 0) Opener.Open(ProfileLink(instaID));
    }
}
