namespace Kaldrix.Game.FrontEnd;

/// <summary>How the garage steps through cars and what the car on display shows.</summary>
public static class GarageRules
{
    /// <summary>Price text of an owned car.</summary>
    public const string BoughtText = "BOUGHT";

    /// <summary>
    /// The car reached from <paramref name="current"/> by <paramref name="step"/> (+1 next, −1 previous),
    /// wrapping at both ends of <paramref name="count"/> cars.
    /// </summary>
    public static int Step(int current, int step, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        int x = current + step;
        int wrapped = x - (int)Math.Floor(x / (double)count) * count;
        return Math.Clamp(wrapped, 0, count);
    }

    /// <summary>The display of the car on the turntable.</summary>
    public readonly record struct Display(bool CustomizeEnabled, bool BuyEnabled, bool LockedImage, string PriceText, bool BecomesCurrent);

    /// <summary>An owned car can be customised and becomes the current car; any other shows its price and lock.</summary>
    public static Display DisplayFor(bool bought, int price) => bought
        ? new Display(true, false, false, BoughtText, true)
        : new Display(false, true, true, price.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
}
