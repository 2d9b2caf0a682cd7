using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>Holds the garage car's throttle open while its button is held, so the exhaust can be heard revving.</summary>
public sealed class RevPedal : Behaviour
{
    private Button? _button;
    private CustomizationShop? _shop;
    private bool _held;

    public void Bind(Button button, CustomizationShop shop)
    {
        _button = button;
        _shop = shop;
    }

    protected override void Update()
    {
        if (_button is null || _shop is null) return;
        bool held = _button.IsHeld;
        if (held == _held) return;
        _held = held;
        _shop.GasPedal(held ? 1f : 0f);
    }
}
