using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The shop's view of the menu: the account's coins, the car on display, the two garage panels and the coin operation.</summary>
public sealed class MenuShopGarage : IShopGarage
{
    private readonly MainMenu _menu;

    public MenuShopGarage(MainMenu menu) => _menu = menu ?? throw new ArgumentNullException(nameof(menu));

    public int Coins => _menu.account?.PlayerCoins ?? 0;

    public int VehicleNumber => _menu.currentVehicleNumber;

    public bool CustomizePanelShown => _menu.menuPanels.CustomizePanel is { ActiveSelf: true };

    public bool SelectVehiclePanelShown => _menu.menuPanels.SelectVehicle is { ActiveSelf: true };

    public void SaveCoin(int value) => _menu.saveCoin(value);
}
