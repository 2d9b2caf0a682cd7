using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>Between the shop's two charger toggles and the stored charger value.</summary>
public static class ChargerToggles
{
    /// <summary>
    /// The charger values the exhaust category applies this frame, in order: the supercharger toggle
    /// applies 1, otherwise an off turbo applies 0; then an on turbo applies 2, so both on ends at 2.
    /// </summary>
    public static (int? First, int? Second) Applied(bool super, bool turbo) =>
        (super ? PrefKeys.ChargerSuper : !turbo ? PrefKeys.ChargerNone : null, turbo ? PrefKeys.ChargerTurbo : null);

    /// <summary>The value the car ends with after <see cref="Applied"/>.</summary>
    public static int Result(bool super, bool turbo, int current)
    {
        var (first, second) = Applied(super, turbo);
        return second ?? first ?? current;
    }

    /// <summary>The toggle states that show a stored charger; null for a value the toggles cannot show.</summary>
    public static (bool Super, bool Turbo)? Shown(int charger) => charger switch
    {
        PrefKeys.ChargerSuper => (true, false),
        PrefKeys.ChargerTurbo => (false, true),
        PrefKeys.ChargerNone => (false, false),
        _ => null,
    };
}
