using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>The big square beside a colour picker: always the picker's colour, however it was set.</summary>
public sealed class PickerSwatch : Behaviour
{
    public ColorPicker? picker;
    public Image? swatch;

    protected override void Update()
    {
        if (picker is null || swatch is null) return;
        var c = picker.Color.WithAlpha(1f);
        if (swatch.Color != c) swatch.Color = c;
    }
}
