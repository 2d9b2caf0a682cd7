namespace Kaldrix.Game.FrontEnd;

/// <summary>The shared rule of buying a car or a map with coins.</summary>
public static class Purchase
{
    /// <summary>
    /// True when <paramref name="coins"/> cover <paramref name="price"/> exactly or more and the item is
    /// still for sale; otherwise the caller shows the <c>EnoughMoney</c> panel and changes nothing.
    /// </summary>
    public static bool CanBuy(int coins, int price, bool alreadyOwned) => !alreadyOwned && coins >= price;
}
