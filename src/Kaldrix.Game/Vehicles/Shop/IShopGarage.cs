namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>What the shop needs from the menu it lives in.</summary>
public interface IShopGarage
{
    /// <summary>The coin balance.</summary>
    int Coins { get; }

    /// <summary>Index of the car on display.</summary>
    int VehicleNumber { get; }

    /// <summary>Whether the customise panel is shown.</summary>
    bool CustomizePanelShown { get; }

    /// <summary>Whether the vehicle-selection panel is shown.</summary>
    bool SelectVehiclePanelShown { get; }

    /// <summary>The menu's coin operation: change the balance, animate and save.</summary>
    void SaveCoin(int value);
}
