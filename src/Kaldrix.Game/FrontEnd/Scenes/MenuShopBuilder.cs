using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Decals;
using Kaldrix.Game.Vehicles.Garage;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>
/// Puts the customisation shop into the menu scene: the scene's shared car assets, the shop on the menu
/// controller with its panel, the orbit camera on the garage camera and the decal painter under it.
/// </summary>
internal static class MenuShopBuilder
{
    /// <summary>Fills the scene's asset holder; call before the car templates are made.</summary>
    public static void ShareAssets() => SharedCarAssets.Share();

    /// <summary>Builds the shop; <paramref name="room"/> are the renderers the decal category hides.</summary>
    public static CustomizationShop Build(MainMenu menu, ChangeLanguage language, Transform canvas, Transform garage, Transform turntable, IEnumerable<MeshRenderer> room)
    {
        var shop = menu.GameObject.AddComponent<CustomizationShop>();
        shop.Garage = new MenuShopGarage(menu);
        shop.garageMesh.AddRange(room);
        menu.shop = shop;

        var panel = ShopPanelBuilder.Build(canvas, shop);
        // Bottom centre, under the car: clear of the category list on the left and the page on the right.
        UiKit.Button(panel.Transform, "Done", Text.MenuText.Back, language, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(240f, 80f), menu.CloseCustomize, null, 26f);
        panel.SetActive(false);
        // Right to left, the category list takes the right side and the open page the left. In each page
        // the captions go to the right and their values to the left, and tile grids, switch rows and
        // swatches read from the right.
        language.RightToLeftPanels.Add(panel.Transform);
        foreach (var page in panel.GetComponent<ShopPages>()!.Pages)
        {
            language.RightToLeftPanels.Add(page.Transform);
            for (int i = 0; i < page.Transform.ChildCount; i++)
            {
                var child = page.Transform.GetChild(i);
                if (child.GameObject.Name.EndsWith("Grid", StringComparison.Ordinal) || child.GameObject.GetComponent<Toggle>() is not null)
                    language.RightToLeftPanels.Add(child);
            }
        }
        menu.menuPanels.CustomizePanel = panel;
        shop.MenuGUI.VehicleNumber = menu.menuGUI.VehicleNumber;
        (shop.MenuGUI.VehicleSpeed, shop.MenuGUI.VehicleBraking, shop.MenuGUI.VehicleNitro) = (menu.menuGUI.VehicleSpeed, menu.menuGUI.VehicleBraking, menu.menuGUI.VehicleNitro);

        if (garage.Find("Main Camera")?.GameObject is { } cameraObject && cameraObject.GetComponent<Camera>() is { } camera)
        {
            shop.mainCamera = camera;
            var orbit = cameraObject.AddComponent<GarageOrbitCamera>();
            orbit.target = turntable;
            orbit.Enabled = false;
            shop.orbitCamera = orbit;

            var painterObject = new GameObject("DecalPainter");
            painterObject.Transform.SetParent(cameraObject.Transform, false);
            var painter = painterObject.AddComponent<DecalePaint>();
            painter.decalePaint = painterObject.AddComponent<DecalProjector>();
            painter.decalePaint.material = VPM.manage?.decalTemplate?.GetComponent<DecalProjector>()?.material ?? DecalMaterials.Create();
            painter.mainMenu = shop;
            painter.viewCamera = camera;
            painterObject.SetActive(false);
            shop.decalPaint = painter;
        }

        menu.VehicleShown += (car, _) => shop.SetCar(car.GetComponent<VehicleProperties>());
        return shop;
    }
}
