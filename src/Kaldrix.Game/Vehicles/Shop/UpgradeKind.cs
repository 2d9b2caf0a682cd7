namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>The three paid performance upgrades.</summary>
public enum UpgradeKind
{
    Speed = 0,
    Brake = 1,
    Nitro = 2,
}
