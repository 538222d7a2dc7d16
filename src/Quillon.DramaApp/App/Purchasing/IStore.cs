namespace Quillon.Player.DramaApp;

/// <summary>Why a store could not be set up.</summary>
public enum StoreInitFailure
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>Why a purchase did not go through.</summary>
public enum StorePurchaseFailure
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>A product as the store lists it.</summary>
public sealed class StoreProduct
{
    public required string Id { get; init; }
    public string Title { get; init; } = "";

    /// <summary>The price as the store shows it, in the user's currency ("$0.99").</summary>
    public string PriceText { get; init; } = "";

    /// <summary>ISO 4217 code of the price's currency.</summary>
    public string CurrencyCode { get; init; } = "";
    public decimal Price { get; init; }
    public bool AvailableToPurchase { get; init; } = true;
}

/// <summary>A bought product that waits for its confirmation; the receipt goes to the game server.</summary>
public sealed class StorePurchase
{
    public required StoreProduct Product { get; init; }
    public required string TransactionId { get; init; }
    public required string Receipt { get; init; }
}

/// <summary>What a store reports to; every call arrives on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);

    void OnInitializeFailed(StoreInitFailure reason, string? message);

    /// <summary>A bought product, or one bought earlier and not confirmed yet. It stays pending until confirmed.</summary>
    void ProcessPurchase(StorePurchase purchase);

    /// <summary>A failed purchase; a duplicate transaction carries the purchase it repeats.</summary>
    void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailure reason, StorePurchase? repeated = null);
}

/// <summary>An in-app purchase store: consumable products only, every purchase pending until confirmed.</summary>
public interface IStore
{
    void Initialize(IReadOnlyList<string> productIds, IStoreListener listener);

    IReadOnlyList<StoreProduct> Products { get; }

    void InitiatePurchase(StoreProduct product);

    /// <summary>The game server took the purchase: the store forgets it.</summary>
    void ConfirmPendingPurchase(StorePurchase purchase);
}

/// <summary>Asks the user to pay for a product: Buy (true) or Cancel (false).</summary>
public interface IStoreDialog
{
    void Ask(StoreProduct product, Action<bool> onAnswer);
}
