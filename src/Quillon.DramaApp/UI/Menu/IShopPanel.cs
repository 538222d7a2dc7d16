using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The shop's tabs.</summary>
public enum ShopTab
{
    Rubies = 0,
    Tickets = 1,
    Exchange = 2,
}

/// <summary>What a shop product gives.</summary>
public enum ShopKind
{
    Ruby = 0,
    Ticket = 1,
}

/// <summary>One product of the shop as the application builds it; its action buys or exchanges.</summary>
public sealed class ShopProduct
{
    public ShopTab tab;
    public ShopKind kind;
    public string? price;
    public int amount;
    public bool hot;
    public Action? action;
}

/// <summary>
/// The shop panel of the menu layer as the menu hub drives it. The hub holds one; until the real shop is
/// plugged in (<see cref="MenuUI.SetShopPanel"/>), a placeholder shows an empty panel.
/// </summary>
public interface IShopPanel
{
    bool IsVisible();

    void SetVisible(bool visible);

    void ShowTab(ShopTab tab);

    /// <summary>The products of every tab (none: no tiles) and the earn-points box's action.</summary>
    void SetProducts(IReadOnlyList<ShopProduct>? products, Action? onEarnPoints);

    void SetPoints(int points);
}

/// <summary>The stand-in shop panel: a titled empty page that sells nothing.</summary>
public sealed class PlaceholderShopPanel : Component, IShopPanel
{
    public ShopTab CurrentTab { get; private set; }

    public IReadOnlyList<ShopProduct>? Products { get; private set; }

    public int Points { get; private set; }

    public static PlaceholderShopPanel Build(SceneObject parent)
    {
        var page = MenuPage.Build(parent, "Shop", "SHOP");
        return page.Node.AddComponent<PlaceholderShopPanel>();
    }

    public bool IsVisible() => SceneObject.ActiveSelf;

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public void ShowTab(ShopTab tab) => CurrentTab = tab;

    public void SetProducts(IReadOnlyList<ShopProduct>? products, Action? onEarnPoints) => Products = products;

    public void SetPoints(int points) => Points = points;
}
