namespace Kaldrix.Game.FrontEnd;

/// <summary>The five main panels of the menu.</summary>
public enum Panels
{
    MainMenu = 0,
    GameSettings = 1,
    SelectVehicle = 2,
    SelectMode = 3,
    SelectLevel = 4,
}
