using Kaldrix.Engine;

namespace Kaldrix.Game.Vehicles.Shop;

/// <summary>Shows the controls page of the shop's open category and hides the others.</summary>
public sealed class ShopPages : Behaviour
{
    public CustomizationShop? shop;
    private readonly Dictionary<Customize, GameObject> _pages = new();
    /// <summary>
    /// Null until the first pass, so even Outside is applied once.
    /// </summary>
    private Customize? _shown;

    public void Add(Customize category, GameObject page) => _pages[category] = page;

    /// <summary>Every category's page.</summary>
    public IEnumerable<GameObject> Pages => _pages.Values;

    protected override void Update()
    {
        if (shop is null || _shown == shop.carCustomize) return;
        _shown = shop.carCustomize;
        foreach (var (category, page) in _pages)
        {
            bool show = category == shop.carCustomize;
            if (page.ActiveSelf != show) page.SetActive(show);
        }
    }
}
