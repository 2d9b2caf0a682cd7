/*
 * Tests the customization shop inside the running menu, from opening it to finding the same car
 * after a restart. Tests open the menu on a directory, enter the shop with ShopButton and move
 * between categories with the Open helper, which also steps frames so that the shop's per-frame
 * work is done. Customise strings such steps together into one fully changed car. The restart test
 * then disposes the host, closes the static Preferences and opens the menu again on the same
 * directory.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Tests.FrontEnd;

public class MenuShopTests
{
    // Stored colours are 8-bit, so the paint is one that survives the round trip exactly.
    private static readonly Color Paint = new(217 / 255f, 26 / 255f, 38 / 255f, 1f);

    /// <summary>Set to a directory to keep the customised store there, for starting the game on it.</summary>
    private const string KeepDirVariable = "KALDRIX_GARAGE_PRESET_DIR";

    [Fact]
    public void A_car_customised_in_the_shop_looks_the_same_after_the_menu_is_rebuilt_from_the_store()
    {
        using var temp = new TempDir();
        // An empty variable counts as unset and leaves the temporary directory in use.
        string dir = Environment.GetEnvironmentVariable(KeepDirVariable) is { Length: > 0 } keep ? keep : temp.Path;

        var (first, menu, account) = OpenMenuOn(dir);
        menu.ShopButton();
        first.Host.StepFrames(3);
        var shop = menu.shop!;
        Assert.True(menu.menuPanels.CustomizePanel!.ActiveSelf);
        Assert.NotNull(shop.currentCarP);
        // The id is taken now because the first host is gone by the time the cars are compared.
        var id = shop.currentCarP!.vehicleId;

        Customise(first, shop);
        // The balance is read after Customise, so the check below covers the price of the speed
        // upgrade alone.
        int coins = account.PlayerCoins;
        shop.ExtraCarSpeed();
        Assert.Equal(coins - 1000, account.PlayerCoins);
        Assert.Equal(1, shop.currentCarP.extraSpeed);
        menu.CloseCustomize();
        first.Host.StepFrames(3);
        Assert.False(menu.menuPanels.CustomizePanel.ActiveSelf);
        // Both the host and the static preferences must be released before the directory is opened
        // again. The second car can then get its looks only from the store.
        first.Dispose();
        Preferences.Close();

        var (second, again, _) = OpenMenuOn(dir);
        using var __ = second;
        // This is a new car built at start-up. The values expected below are the ones Customise
        // set: three printed decals, the plate text and 0.8 for the front suspension.
        var car = again.currentCarP!.GetComponent<VehicleProperties>()!;
        Assert.Equal(id, car.vehicleId);
        Assert.Equal(Paint, car.bodyMat!.GetColor(MaterialProperty.DiffuseColor));
        Assert.Equal(1, car.extraSpeed);
        Assert.Equal(3, car.currentDecals);
        Assert.Equal("KALDRIX 86", car.currentPlate);
        Assert.Equal(0.8f, car.currentSupFront);
    }

    /// <summary>
    /// The decal category switches on the paint preview and hides part of the garage. Changing the
    /// category has to undo both, or the room would stay partly invisible.
    /// </summary>
    [Fact]
    public void The_decal_preview_and_the_hidden_room_end_when_another_category_opens()
    {
        using var temp = new TempDir();
        var (game, menu, _) = OpenMenuOn(temp.Path);
        using var _g = game;
        menu.ShopButton();
        game.Host.StepFrames(3);
        var shop = menu.shop!;
        Open(game, shop, Customize.BodyDecale);
        Assert.True(shop.decalPaint!.GameObject.ActiveSelf);
        Assert.Contains(shop.garageMesh, r => !r.Enabled);

        Open(game, shop, Customize.BodyColor);
        Assert.False(shop.decalPaint.GameObject.ActiveSelf);
        Assert.All(shop.garageMesh, r => Assert.True(r.Enabled));
    }

    /// <summary>
    /// The preview can end in two ways, by closing the shop or by choosing another category, and
    /// both must reset the shop's flag and the toggle on screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_smoke_preview_switch_is_cleared_when_its_preview_ends(bool closeTheShop)
    {
        using var temp = new TempDir();
        var (game, menu, _) = OpenMenuOn(temp.Path);
        using var _g = game;
        menu.ShopButton();
        game.Host.StepFrames(3);
        var shop = menu.shop!;
        Open(game, shop, Customize.SmokeColor);
        var preview = shop.CustomizeUI.SmokePreview!;
        // Setting the toggle raises its change handler, so the shop's flag is already set on the
        // next line.
        preview.IsOn = true;
        Assert.True(shop.priviewSmoke);

        if (closeTheShop) menu.CloseCustomize();
        else Open(game, shop, Customize.BodyColor);
        game.Host.StepFrames(2);
        Assert.False(shop.priviewSmoke);
        Assert.False(preview.IsOn);
    }

    /// <summary>
    /// Tile counts are compared with the shared asset lists, so a part that is added to a list
    /// without getting a tile makes this fail.
    /// </summary>
    [Fact]
    public void The_shop_offers_every_part_of_the_shared_lists_and_the_whole_default_plate()
    {
        using var temp = new TempDir();
        var (game, menu, _) = OpenMenuOn(temp.Path);
        using var _g = game;
        var assets = Kaldrix.Content.Cars.CarAssets.Shared;
        var panel = menu.menuPanels.CustomizePanel!.Transform;
        // The page is searched for at any depth and the grid below it; if either is renamed, the
        // test stops with a null reference.
        int Tiles(string page, string grid) => panel.FindDeep(page)!.Find(grid)!.ChildCount;
        Assert.Equal(assets.Wheels.Count, Tiles("RIMSPage", "RimGrid"));
        Assert.Equal(assets.Exhausts.Count, Tiles("EXHAUSTPage", "ExhaustGrid"));
        Assert.Equal(assets.DecalSprites.Count, Tiles("DECALSPage", "PictureGrid"));
        Assert.Equal(assets.Spoilers.Count, Tiles("SPOILERPage", "SpoilerGrid"));
        // The part tiles show pictures of the parts; the first attachment is "no part".
        var rim = panel.FindDeep("RIMSPage")!.Find("RimGrid")!.GetChild(0).Find("Picture")!.GameObject.GetComponent<Image>()!;
        Assert.Same(Kaldrix.Content.Preview.PartPictures.Rims[0], rim.Sprite);

        menu.ShopButton();
        game.Host.StepFrames(3);
        var plate = menu.shop!.CustomizeUI.plateInput!;
        Assert.Equal("KALDRIX DRIFT", plate.Text);
    }

    /// <summary>Paint, pattern, rims, spoiler, three decals, plate and a lowered suspension, through the shop's controls.</summary>
    private static void Customise(FrontEndHost game, CustomizationShop shop)
    {
        var ui = shop.CustomizeUI;
        // The colour is set without raising an event, so the shop has to read it from the picker
        // itself. It is therefore in place before the page opens.
        ui.BodyColorPicker!.SetColorWithoutNotify(Paint);
        shop.SetCurrentBodyPaint(1);
        Open(game, shop, Customize.BodyColor);
        shop.CurrentPattern(3);
        Open(game, shop, Customize.BodyPattern);
        ui.RimColorPicker!.SetColorWithoutNotify(new Color(0.1f, 0.1f, 0.12f, 1f));
        Open(game, shop, Customize.WheelColor);
        Open(game, shop, Customize.CarRim);
        shop.CurrentRim(7);
        Open(game, shop, Customize.CarSpoiller);
        shop.CurrentSpoiller(2);
        ui.plateInput!.Text = "KALDRIX 86";
        Open(game, shop, Customize.CarPlate);

        Open(game, shop, Customize.CarSupCamber);
        // CurrentWheels picks the axle that the slider acts on. The Step lets the shop apply 0.8
        // to that axle before the next one is picked.
        foreach (var axle in new[] { VehicleProperties.FrontAxle, VehicleProperties.RearAxle })
        {
            shop.CurrentWheels(axle);
            ui.SupValue!.SetValueWithoutNotify(0.8f);
            game.Host.Step();
        }

        ui.DecalColorPicker!.SetColorWithoutNotify(new Color(1f, 0.77f, 0f, 1f));
        Open(game, shop, Customize.BodyDecale);
        var orbit = shop.orbitCamera!;
        // The orbit angle decides which side of the body the decal lands on. Three frames let the
        // camera and preview follow before PrintDecale fixes the picture, and three prints give
        // the decal count of 3 checked after the restart.
        foreach (var (angle, picture) in new[] { (100f, 1), (150f, 4), (210f, 9) })
        {
            orbit.x = angle;
            shop.CurrentDecal(picture);
            game.Host.StepFrames(3);
            shop.decalPaint!.PrintDecale();
        }
        // Moving to Outside leaves the decal category, so no preview is still running when the
        // caller goes on.
        Open(game, shop, Customize.Outside);
    }

    /// <summary>
    /// The two frames let the shop finish leaving the old category and run the new page's updates
    /// before the test reads or changes anything.
    /// </summary>
    private static void Open(FrontEndHost game, CustomizationShop shop, Customize category)
    {
        shop.CustomizeSelect((int)category);
        game.Host.StepFrames(2);
    }

    /// <summary>
    /// A second call on the same directory sees what the first one stored, provided the caller has
    /// disposed the earlier host and closed Preferences in between.
    /// </summary>
    private static (FrontEndHost, MainMenu, AccountControl) OpenMenuOn(string dataDir)
    {
        var game = new FrontEndHost(PreferenceStores.Open(dataDir), playIntro: false);
        game.Load(1);
        game.Host.StepFrames(3);
        Preferences.Flush();
        return (game, MainMenu.manage!, AccountControl.instance!);
    }
}
