/*
 * Connects a store to the shop through callbacks given to the constructor, which also starts a
 * frame-by-frame wait for the services package. Once the package leaves its uninitialised state,
 * the store is initialised with this object as its listener and answers through the IStoreListener
 * methods. Purchase reaches the store only after OnInitialized has set the ready flag. A bought
 * product goes to the owner, who ends the cycle by calling Confirm.
 */
using System.Collections;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The shop's side of the store: registers the products, reports them when the store is ready, starts purchases,
/// hands every bought product to its owner and confirms a purchase only when the owner says the game server took it.
/// </summary>
public sealed class Purchasing : IStoreListener
{
    /// <summary>Seconds the services package may stay uninitialised before the store is given up.</summary>
    public const float ServicesTimeout = 3;

    public const string ServicesFailed = "Unity Gaming Services failed to initialize";

    private readonly Action<IReadOnlyList<StoreProduct>> _onProductsReady;
    private readonly Action<string> _onInitFailed;
    private readonly Action<StorePurchase> _onPurchased;
    /// <summary>
    /// Takes the product id and the reason; the id is null when the request had none or the store
    /// named no product.
    /// </summary>
    private readonly Action<string?, string> _onPurchaseFailed;
    private readonly IStore _store;
    private readonly IReadOnlyList<string> _productIds;
    private bool _initialized;

    public Purchasing(IStore store, IReadOnlyList<string> productIds, Action<IReadOnlyList<StoreProduct>> onProductsReady,
        Action<string> onInitFailed, Action<StorePurchase> onPurchased, Action<string?, string> onPurchaseFailed)
    {
        _store = store;
        _productIds = productIds;
        _onProductsReady = onProductsReady;
        _onInitFailed = onInitFailed;
        _onPurchased = onPurchased;
        _onPurchaseFailed = onPurchaseFailed;
        // Started last, because the routine uses the fields set above.
        TaskHost.Start(WaitForServices());
    }

    public bool IsInitialized => _initialized;

    private IEnumerator WaitForServices()
    {
        var package = ServicesInitializer.Package;
        if (package.State == ServicesState.Uninitialized)
            _ = package.InitializeAsync();
        var timeout = ServicesTimeout;
        while (true)
        {
            // Any other state counts, not just a finished one. It is tested before the timeout, so
            // a change seen on the last pass still wins.
            if (package.State != ServicesState.Uninitialized)
            {
                _store.Initialize(_productIds, this);
                yield break;
            }
            if (timeout <= 0)
            {
                _onInitFailed(ServicesFailed);
                yield break;
            }
            // Without a host each pass counts as 1/30 s, so the 3 seconds last about 90 passes.
            timeout -= Host.Current?.Clock.DeltaTime ?? 1f / 30;
            yield return null;
        }
    }

    public void Purchase(string? productId)
    {
        if (productId is null)
        {
            _onPurchaseFailed(null, "productId is null");
            return;
        }
        if (!_initialized)
        {
            _onPurchaseFailed(productId, "Not yet initialized");
            return;
        }
        // Searches the store's current list by exact, case-sensitive id.
        var product = _store.Products.FirstOrDefault(p => p.Id == productId);
        if (product is null)
        {
            _onPurchaseFailed(productId, "Product not found");
            return;
        }
        if (!product.AvailableToPurchase)
        {
            _onPurchaseFailed(productId, "Product not available to purchase");
            return;
        }
        _store.InitiatePurchase(product);
    }

    public void Confirm(StorePurchase purchase) => _store.ConfirmPendingPurchase(purchase);

    void IStoreListener.OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        _initialized = true;
        _onProductsReady(products);
    }

    /// <summary>
    /// Passes on the name of the reason, such as "NoProductsAvailable". The ready flag is not set
    /// here, so Purchase keeps answering "Not yet initialized".
    /// </summary>
    void IStoreListener.OnInitializeFailed(StoreInitFailure reason, string? message) => _onInitFailed(reason.ToString());

    void IStoreListener.ProcessPurchase(StorePurchase purchase) => _onPurchased(purchase);

    // A duplicate transaction was paid before: it goes to the server like a new purchase.
    void IStoreListener.OnPurchaseFailed(StoreProduct? product, StorePurchaseFailure reason, StorePurchase? repeated)
    {
        // Without the repeated purchase there is nothing to hand over, so the duplicate is
        // reported as a failure.
        if (reason == StorePurchaseFailure.DuplicateTransaction && repeated is not null)
        {
            _onPurchased(repeated);
            return;
        }
        _onPurchaseFailed(product?.Id, reason.ToString());
    }
}
