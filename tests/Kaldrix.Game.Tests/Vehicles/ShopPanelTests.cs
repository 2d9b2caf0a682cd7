/*
 * Checks the shop panel that ShopPanelBuilder makes, as opposed to the bare widgets ShopFixture
 * supplies. Build fills the shop's CustomizeUI, so the tests drive the built controls through that
 * object and then look at the panel, the car and the store. Effects on the car and the store are
 * checked after a host step.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Tests.Vehicles;

public class ShopPanelTests
{
    [Fact]
    public void The_built_panel_opens_a_category_page_and_gates_buttons_by_the_cars_flags()
    {
        using var f = new ShopFixture();
        var canvas = new GameObject("Canvas", f.Host);
        canvas.AddComponent<Canvas>();
        var panel = ShopPanelBuilder.Build(canvas.Transform, f.Shop);
        // The flag has to change before CurrentCustomizePanelSet runs, since that refresh sets the
        // buttons from it.
        f.Car.haveRim = false;
        f.Shop.CurrentCustomizePanelSet();
        Assert.False(f.Shop.CustomizeUI.CarRim!.Interactable);
        Assert.True(f.Shop.CustomizeUI.BodyColor!.Interactable);

        f.Shop.CustomizeUI.BodyColor.Press();
        f.Host.Step();
        Assert.Equal(Customize.BodyColor, f.Shop.carCustomize);
        Assert.True(panel.Transform.Find("PAINTPage")!.GameObject.ActiveSelf);
        Assert.False(panel.Transform.Find("RIMSPage")!.GameObject.ActiveSelf);
        // The built picker starts white, so opening the category stores white.
        Assert.Equal(Color.White.ToVector4(), f.Store.GetColor(PrefKeys.PerCar(PrefKeys.BodyColor, ShopFixture.Id)));
    }

    [Fact]
    public void The_built_plate_field_reaches_the_car()
    {
        using var f = new ShopFixture();
        var canvas = new GameObject("Canvas", f.Host);
        canvas.AddComponent<Canvas>();
        ShopPanelBuilder.Build(canvas.Transform, f.Shop);
        // The text is entered before the category opens, because opening is what carries it to the
        // car and the store.
        f.Shop.CustomizeUI.plateInput!.Text = "DRIFT 42";
        f.Open(Customize.CarPlate);
        Assert.Equal("DRIFT 42", f.Car.currentPlate);
        Assert.Equal("DRIFT 42", f.Store.GetString(PrefKeys.PerCar(PrefKeys.Plate, ShopFixture.Id)));
    }
}
