using Kaldrix.Engine;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.FrontEnd;

// Entering and leaving the customisation shop from the garage.
public sealed partial class MainMenu
{
    /// <summary>The garage's customisation shop, or null in a menu built without one.</summary>
    public CustomizationShop? shop { get; set; }

    private System.Numerics.Vector3 _cameraPosition;
    private System.Numerics.Quaternion _cameraRotation;

    /// <summary>Whether the car on display is owned, the only car the shop opens for.</summary>
    public bool CanCustomize => InGarage(currentVehicleNumber) && vehicleSetting[currentVehicleNumber].Bought;

    /// <summary>The main panel's shop entry: the garage, and the shop at once when the car on display is owned.</summary>
    public void ShopButton()
    {
        CurrentPanel((int)Panels.SelectVehicle);
        OpenCustomize();
    }

    /// <summary>Shows the customise panel in place of the vehicle-selection panel, for an owned car.</summary>
    public void OpenCustomize()
    {
        if (shop is null || menuPanels.CustomizePanel is not { } panel || !CanCustomize) return;
        menuPanels.SelectVehicle?.SetActive(false);
        menuPanels.MainMenu?.SetActive(false);
        projectTilt?.SetActive(false);
        panel.SetActive(true);
        if (currentCarP?.GetComponent<VehicleProperties>() is { } car) shop.SetCar(car);
        shop.Open();
        shop.CurrentCustomizePanelSet();
        if (shop.orbitCamera is { } orbit)
        {
            _cameraPosition = orbit.Transform.LocalPosition;
            _cameraRotation = orbit.Transform.LocalRotation;
            orbit.Enabled = true;
        }
    }

    /// <summary>Leaves the shop for the vehicle-selection panel; the garage camera returns to its place.</summary>
    public void CloseCustomize()
    {
        if (shop is null) return;
        shop.Close();
        menuPanels.CustomizePanel?.SetActive(false);
        if (shop.orbitCamera is { Enabled: true } orbit)
        {
            orbit.Enabled = false;
            orbit.Transform.LocalPosition = _cameraPosition;
            orbit.Transform.LocalRotation = _cameraRotation;
        }
        CurrentPanel((int)Panels.SelectVehicle);
    }
}
