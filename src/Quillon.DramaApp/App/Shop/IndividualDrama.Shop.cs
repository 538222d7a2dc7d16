using System.Globalization;
using Quillon.Platform;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class IndividualDrama
{
    private Purchasing? purchasing;
    private readonly HashSet<string> granting = [];

    /// <summary>The currencies on the menu layer; none without a shop screen (a scene without the menu layer).</summary>
    public ShopController? Shop { get; private set; }

    /// <summary>The store behind the shop: the desktop store unless a test gives another.</summary>
    public Func<IStore>? MakeStore { get; set; }

    private void CreateShop()
    {
        if (ShopScreen.Current is not { } screen)
            return;
        Shop = new ShopController(screen, clock);
        Shop.ShopOpened += () => Engine.SetPaused(true);
        // the story stays paused while the menu the shop was opened from is still open
        Shop.ShopClosed += () =>
        {
            if (MenuUI.Instance?.IsMenuOpen() != true)
                Engine.SetPaused(false);
        };
    }

    // the store names a product as its tile does, in the user's language
    private IStore NewStore(IReadOnlyList<DramaClient.ShopProduct> catalogue)
    {
        if (MakeStore is { } make)
            return make();
        var listing = DesktopStore.Listing(client.GetStoreListing().Select(t =>
            catalogue.FirstOrDefault(p => p.sku == t.Sku) is { } p
                ? (t.Sku, ShopItemUI.Format(p.kind != 0 ? "SHOP_TICKET_AMOUNT" : "SHOP_RUBY_AMOUNT", p.amount + p.bonus), t.PriceText)
                : t));
        return new DesktopStore(listing, ProjectConfig.GetStoreKey(), new StoreDialog(Shop!.Dialogs), AppFolders.Current.Data, clock);
    }

    /// <summary>The purchases step: catalogue, then the store; <paramref name="then"/> runs once either way.</summary>
    public void InitIAP(Action then)
    {
        if (Shop is not { } shop)
        {
            then();
            return;
        }
        client.GetShopProducts((products, offers) =>
        {
            var catalogue = products ?? [];
            var ran = false;
            void Then()
            {
                if (ran)
                    return;
                ran = true;
                then();
            }
            purchasing = new Purchasing(NewStore(catalogue), catalogue.Select(p => p.sku ?? "").Where(s => s.Length > 0).ToList(),
                storeProducts =>
                {
                    shop.SetShopProducts(ShopEntries(catalogue, offers ?? [], storeProducts, Purchase, Exchange), null);
                    Then();
                },
                reason =>
                {
                    Log.Error("failed to init purchasing: " + reason);
                    LeaveShopRetry();
                    Then();
                },
                OnPurchased,
                (_, reason) =>
                {
                    Log.Warning("purchase failed: " + reason);
                    LoadingUI.SetHUD(false);
                    shop.ShowMessage(null, I18N.ToText("PURCHASE_FAILED"), null);
                });
        }, e =>
        {
            Log.Error(e);
            LeaveShopRetry();
            then();
        });
    }

    private void LeaveShopRetry() => Shop?.SetShopProducts(null, continuation =>
    {
        LoadingUI.SetHUD(true);
        InitIAP(() =>
        {
            LoadingUI.SetHUD(false);
            continuation();
        });
    });

    /// <summary>The tiles: store products in catalogue order (those the store lacks or cannot sell left out), then the exchanges.</summary>
    public static List<ShopUI.Product> ShopEntries(IReadOnlyList<DramaClient.ShopProduct> catalogue, IReadOnlyList<DramaClient.ShopExchange> offers,
        IReadOnlyList<StoreProduct> storeProducts, Action<string?> purchase, Action<DramaClient.ShopExchange> exchange)
    {
        var entries = new List<ShopUI.Product>();
        foreach (var p in catalogue)
        {
            if (storeProducts.FirstOrDefault(s => s.Id == p.sku) is not { AvailableToPurchase: true } sp)
                continue;
            var ticket = p.kind != 0;
            entries.Add(new ShopUI.Product
            {
                tab = ticket ? ShopUI.Tab.Tickets : ShopUI.Tab.Rubies, kind = ticket ? ShopUI.Kind.Ticket : ShopUI.Kind.Ruby,
                price = sp.PriceText, amount = p.amount + p.bonus, hot = p.hotDeal, action = () => purchase(p.sku),
            });
        }
        foreach (var o in offers)
        {
            entries.Add(new ShopUI.Product
            {
                tab = ShopUI.Tab.Exchange, kind = o.kind != 0 ? ShopUI.Kind.Ticket : ShopUI.Kind.Ruby,
                price = o.price.ToString(CultureInfo.InvariantCulture) + " " + CurrencyWord(o.currency), amount = o.amount,
                action = () => exchange(o),
            });
        }
        return entries;
    }

    public static string CurrencyWord(int currency) => currency switch
    {
        0 => "ruby",
        1 => "ticket",
        2 => "pt",
        _ => "",
    };

    private void Purchase(string? sku)
    {
        LoadingUI.SetHUD(true);
        if (purchasing is null)
        {
            LoadingUI.SetHUD(false);
            Shop?.ShowMessage(null, I18N.ToText("PURCHASE_FAILED"), null);
            return;
        }
        purchasing.Purchase(sku);
    }

    // Bought (now, or earlier and not confirmed): the server grants it; only then is it confirmed to the store.
    // The command id comes from the transaction, so every sending of one purchase is the same paying call.
    private void OnPurchased(StorePurchase purchase)
    {
        // a purchase handed over again while its grant is on the way is not sent twice
        if (!granting.Add(purchase.TransactionId))
            return;
        var owner = purchasing;
        var product = purchase.Product;
        LoadingUI.SetHUD(true);
        client.RequestPurchase(product.Id, purchase.Receipt, product.CurrencyCode, product.Price, (_, status) =>
        {
            granting.Remove(purchase.TransactionId);
            owner?.Confirm(purchase);
            SetUserStatus(status, null);
            LoadingUI.SetHUD(false);
            Shop?.ShowMessage(null, I18N.ToText("PURCHASE_COMPLETE"), null);
            Ads.TrackPurchase(product.Id, product.CurrencyCode, (double)product.Price);
        }, e =>
        {
            // paid but not granted: never reported as done; it stays pending and can be sent again now or at the next start
            granting.Remove(purchase.TransactionId);
            Log.Error("purchase of " + product.Id + " not granted: " + e);
            LoadingUI.SetHUD(false);
            Shop?.ShowConfirm(null, I18N.ToText("PURCHASE_RETRY"), retry =>
            {
                if (retry)
                    OnPurchased(purchase);
            });
        }, "purchase-" + purchase.TransactionId);
    }

    private void Exchange(DramaClient.ShopExchange offer)
    {
        if (Shop is not { } shop)
            return;
        if (offer.currency == 2 && !shop.CheckRequiredAssets(0, 0, offer.price, null))
            return;
        var commandId = Quillon.Player.Legacy.DramaClient.NewCommandId();
        LoadingUI.SetHUD(true);
        client.RequestExchange(offer.id, status =>
        {
            LoadingUI.SetHUD(false);
            SetUserStatus(status, null);
            shop.ShowMessage(null, I18N.ToText("EXCHANGE_COMPLETE"), null);
        }, e =>
        {
            Log.Error("exchange " + offer.id + ": " + e);
            LoadingUI.SetHUD(false);
            shop.ShowMessage(null, I18N.ToText("EXCHANGE_FAILED"), null);
        }, commandId);
    }

    /// <summary>The desktop store asks through the shop's dialogs.</summary>
    private sealed class StoreDialog(ShopModalUI dialogs) : IStoreDialog
    {
        public void Ask(StoreProduct product, Action<bool> onAnswer)
        {
            // the activity indicator would cover the question
            LoadingUI.SetHUD(false);
            dialogs.ShowStorePurchase(product.Title, product.PriceText, buy =>
            {
                if (buy)
                    LoadingUI.SetHUD(true);
                onAnswer(buy);
            });
        }
    }
}
