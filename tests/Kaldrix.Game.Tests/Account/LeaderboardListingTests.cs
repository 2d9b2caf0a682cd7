/*
 * Checks how a leaderboard row draws the car statistic and what its photo-sharing button opens.
 * Row builds the account window, clones its listing template and fills the copy with a
 * LeaderboardRow from WithCar, so the tests look at the same objects the window would use. The
 * link tests put a Recorder into the static LeaderboardListing.Opener before they click, and
 * Dispose puts the earlier opener back.
 */
using Kaldrix.Content.Textures;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.Account.Panels;
using Kaldrix.Game.FrontEnd.Links;

namespace Kaldrix.Game.Tests.Account;

[Collection(nameof(LeaderboardListingCollection))]
public sealed class LeaderboardListingTests : IDisposable
{
    private readonly GameHost _host;
    /// <summary>
    /// Captured by a field initialiser, which runs before any test body can replace the static
    /// opener.
    /// </summary>
    private readonly ILinkOpener _desktop = LeaderboardListing.Opener;

    public LeaderboardListingTests()
    {
        Preferences.Use(PreferenceStores.InMemory());
        _host = HeadlessHost.Create();
    }

    public void Dispose()
    {
        LeaderboardListing.Opener = _desktop;
        _host.Dispose();
    }

    private sealed class Recorder : ILinkOpener
    {
        public List<string> Opened { get; } = [];
        public bool Open(string link)
        {
            // Recorded before the policy is asked, so even a refused link would show up in the
            // list.
            Opened.Add(link);
            return LinkPolicy.IsAllowed(link);
        }
    }

    /// <summary>A row made from the account window's own template.</summary>
    private LeaderboardListing Row(LeaderboardRow row)
    {
        var account = AccountControl.Ensure();
        // The panels have to be built first, because the listing template is read from the account
        // straight afterwards.
        AccountPanels.Build(account);
        var copy = GameObject.Instantiate(account.listingTemplate!);
        var listing = copy.GetComponent<LeaderboardListing>()!;
        listing.Show(row);
        return listing;
    }

    /// <summary>
    /// The car text is the index plus one, so car 0 reads "1"; a null car gives an empty text.
    /// </summary>
    private static LeaderboardRow WithCar(int? car, string insta = "") => new("Rival", "90", "4", null, car, car is { } c ? (c + 1).ToString() : "", insta);

    /// <summary>
    /// 34 and 35 sit on either side of the last car with a thumbnail, while -1 and int.MaxValue
    /// cover values far outside the garage.
    /// </summary>
    public static TheoryData<int?, bool, bool> Cars() => new()
    {
        // car statistic, thumbnail shown, silhouette shown
        { 0, true, false },
        { 34, true, false },
        { 35, false, true },
        { -1, false, true },
        { int.MaxValue, false, true },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_row_shows_the_cars_own_thumbnail_and_a_silhouette_for_a_car_the_garage_lacks(int? car, bool thumbnail, bool silhouette)
    {
        var listing = Row(WithCar(car));
        Assert.True(listing.carPicture!.ActiveSelf);
        Assert.Equal(thumbnail, listing.carThumbnail!.GameObject.ActiveSelf);
        Assert.Equal(silhouette, listing.carSilhouette!.ActiveSelf);
        if (thumbnail) Assert.Same(CarCards.For(car!.Value), listing.carThumbnail.Sprite);
    }

    [Fact]
    public void A_row_without_a_car_statistic_shows_no_car_picture()
    {
        Assert.False(Row(WithCar(null)).carPicture!.ActiveSelf);
    }

    [Fact]
    public void The_photo_sharing_button_opens_the_profile_through_the_front_ends_link_opener()
    {
        var links = new Recorder();
        LeaderboardListing.Opener = links;
        Row(WithCar(1, "rival.7")).ClickInstaButton();
        Row(WithCar(1, "")).ClickInstaButton();
        // Two clicks but one link: the row with an empty id opens nothing.
        Assert.Equal(["instagram://user?username=rival.7"], links.Opened);
        Assert.True(LinkPolicy.IsAllowed(links.Opened[0]));
    }

    [Fact]
    public void A_name_with_spaces_or_a_query_stays_inside_the_profile_link()
    {
        var links = new Recorder();
        LeaderboardListing.Opener = links;
        Row(WithCar(1, "a b&c=d")).ClickInstaButton();
        // The space, ampersand and equals sign must arrive escaped as %20, %26 and %3D, or the
        // name could add a parameter of its own to the link.
        Assert.Equal("instagram://user?username=a%20b%26c%3Dd", Assert.Single(links.Opened));
    }
}

/// <summary>
/// The opener and the preferences are static, so these tests must not run beside others that use
/// them.
/// </summary>
[CollectionDefinition(nameof(LeaderboardListingCollection), DisableParallelization = true)]
public sealed class LeaderboardListingCollection;
