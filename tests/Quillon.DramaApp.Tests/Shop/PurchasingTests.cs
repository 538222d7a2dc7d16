/*
 * Exercises two layers of buying. Purchasing is run over a ScriptedStore, and its four callbacks
 * are written as text into one list, so an assertion covers both their content and their order.
 * DesktopStore is run with a real folder, a dialog that answers at once and a recording listener.
 * The stores report readiness in a later frame, so a test must step the host after Initialize
 * before it looks for products. ServicesInitializer.Package is static, which is why Dispose puts
 * the desktop package back.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Shop;

/// <summary>The store wrapper over a scripted store, and the desktop store's receipts and pending file.</summary>
[Collection("static app state")]
public sealed class PurchasingTests : IDisposable
{
    private readonly HeadlessHost _host = new(100, 100);
    private readonly TempFolder _dir = new();
    private readonly List<string> _events = [];

    public void Dispose()
    {
        ServicesInitializer.Package = new DesktopServicesPackage();
        _host.Dispose();
        _dir.Dispose();
    }

    private Purchasing Make(IStore store, params string[] ids) => new(store, ids,
        products => _events.Add("ready " + string.Join(",", products.Select(p => p.Id))),
        reason => _events.Add("init failed " + reason),
        purchase => _events.Add("bought " + purchase.TransactionId),
        (id, reason) => _events.Add("failed " + (id ?? "none") + " " + reason));

    [Fact]
    public void Purchases_before_the_store_is_ready_or_of_unknown_products_fail_with_their_reasons()
    {
        var store = new ScriptedStore([new StoreProduct { Id = "a" }, new StoreProduct { Id = "b", AvailableToPurchase = false }]);
        var p = Make(store, "a", "b");
        // Both calls come before the host has stepped, so the ready notice is still queued. The
        // null id gets its own reason here, which means it is checked before readiness.
        p.Purchase("a");
        p.Purchase(null);
        _host.Step(2);
        p.Purchase("x");
        p.Purchase("b");
        p.Purchase("a");
        Assert.Equal(["failed a Not yet initialized", "failed none productId is null", "ready a,b", "failed x Product not found",
            "failed b Product not available to purchase"], _events);
        // The first request for a is not kept for later: the store saw the id once, from the call
        // made after it was ready.
        Assert.Equal(["a"], store.Started);
    }

    [Fact]
    public void A_services_package_that_stays_uninitialised_fails_the_store_once_after_three_seconds()
    {
        ServicesInitializer.Package = new StuckPackage();
        var store = new ScriptedStore([new StoreProduct { Id = "a" }]);
        Make(store, "a");
        // At 30 frames a second, 80 frames are about 2.7 s and the next 30 bring it to 3.7 s, so
        // the three second limit falls between the two assertions.
        _host.Step(80);
        Assert.Empty(_events);
        _host.Step(30);
        Assert.Equal(["init failed " + Purchasing.ServicesFailed], _events);
        _host.Step(60);
        Assert.Single(_events);
        Assert.False(store.Initialized);
    }

    [Fact]
    public void A_duplicate_transaction_reaches_the_owner_as_bought()
    {
        var store = new ScriptedStore([new StoreProduct { Id = "a" }]);
        Make(store, "a");
        _host.Step(2);
        var repeated = new StorePurchase { Product = store.Products[0], TransactionId = "t-9", Receipt = "r" };
        // This failure carries the repeated purchase, so it goes out through the bought callback;
        // the cancelled one below carries none and is reported as failed.
        store.Listener!.OnPurchaseFailed(store.Products[0], StorePurchaseFailure.DuplicateTransaction, repeated);
        store.Listener.OnPurchaseFailed(store.Products[0], StorePurchaseFailure.UserCancelled);
        Assert.Equal(["ready a", "bought t-9", "failed a UserCancelled"], _events);
    }

    [Fact]
    public void A_bought_product_is_on_disk_before_the_owner_hears_and_comes_back_at_every_start_until_confirmed()
    {
        var dialog = new AnsweringDialog(true);
        StorePurchase? bought = null;
        var store = new DesktopStore([new StoreProduct { Id = "ruby.10", Title = "10 rubies", PriceText = "$0.99" }], "store-key-1", dialog, _dir.Path);
        // No count can be -1, so the assertion also fails if the listener is never called.
        var pendingWhenTold = -1;
        var listener = new Listener(p =>
        {
            pendingWhenTold = store.Pending.Count;
            bought = p;
        });
        // The id gone has no catalogue entry and is left out of the ready list without failing the
        // start.
        store.Initialize(["ruby.10", "gone"], listener);
        _host.Step();
        Assert.Equal(["ruby.10"], listener.Ready);
        // The dialog answers inside the call, so the purchase has been delivered by the time it
        // returns.
        store.InitiatePurchase(store.Products[0]);
        Assert.Equal(1, pendingWhenTold);
        Assert.Equal("10 rubies $0.99", dialog.Asked.Single());

        // a new start hands the same purchase over again, with the same receipt
        var again = new DesktopStore([new StoreProduct { Id = "ruby.10" }], "store-key-1", dialog, _dir.Path);
        var redelivered = new List<StorePurchase>();
        again.Initialize(["ruby.10"], new Listener(redelivered.Add));
        _host.Step();
        Assert.Equal(bought!.Receipt, redelivered.Single().Receipt);
        again.ConfirmPendingPurchase(redelivered[0]);

        // A third store over the same folder shows that the confirmation reached the disk and not
        // just the memory of the second.
        var third = new DesktopStore([new StoreProduct { Id = "ruby.10" }], "store-key-1", dialog, _dir.Path);
        var none = new List<StorePurchase>();
        third.Initialize(["ruby.10"], new Listener(none.Add));
        _host.Step();
        Assert.Empty(none);
    }

    [Fact]
    public void Cancelling_buys_nothing_and_a_store_without_a_key_does_not_start()
    {
        var store = new DesktopStore([new StoreProduct { Id = "a" }], "store-key-1", new AnsweringDialog(false), _dir.Path);
        var listener = new Listener(_ => throw new InvalidOperationException("nothing was bought"));
        store.Initialize(["a"], listener);
        _host.Step();
        store.InitiatePurchase(store.Products[0]);
        Assert.Equal([StorePurchaseFailure.UserCancelled], listener.Failures);
        Assert.Empty(store.Pending);

        // The dialog here would say yes, so the refusal comes from the missing key.
        var keyless = new DesktopStore([new StoreProduct { Id = "a" }], null, new AnsweringDialog(true), _dir.Path);
        var l2 = new Listener(_ => { });
        keyless.Initialize(["a"], l2);
        _host.Step();
        Assert.Equal([StoreInitFailure.PurchasingUnavailable], l2.InitFailures);
    }

    [Fact]
    public void Receipts_and_their_signatures_never_reach_the_log()
    {
        using var log = Log.Capture();
        var receipt = DesktopStore.MakeReceipt("store-key-1", "ruby.10", "dt-1234567890", "1900000000");
        var signature = System.Text.Json.JsonDocument.Parse(receipt).RootElement.GetProperty("signature").GetString()!;
        // One message holds a whole receipt, the other a bare signature; each must come out with
        // the redaction mark, hence the count of two.
        Log.Error("request failed with " + receipt);
        Log.Warning("sig=" + signature);
        var text = string.Join("\n", log.Lines.Select(l => l.Message));
        Assert.DoesNotContain(signature, text);
        Assert.DoesNotContain("purchase_time", text);
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains(Log.Redacted, StringComparison.Ordinal)));
    }

    /// <summary>
    /// A comma is read as the decimal mark, so €4,99 gives 4.99, and an empty text gives an empty
    /// code and zero. The amount is a string because an attribute cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData("$3.99", "USD", "3.99")]
    [InlineData("€4,99", "EUR", "4.99")]
    [InlineData("¥120", "JPY", "120")]
    [InlineData("", "", "0")]
    public void Price_texts_give_their_currency_and_amount(string text, string code, string amount) =>
        Assert.Equal((code, decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)), DesktopStore.ParsePrice(text));

    /// <summary>
    /// InitializeAsync completes without error yet the state does not change, so it takes the time
    /// limit to end the wait.
    /// </summary>
    private sealed class StuckPackage : IServicesPackage
    {
        public ServicesState State => ServicesState.Uninitialized;

        public Task InitializeAsync() => Task.CompletedTask;
    }

    private sealed class AnsweringDialog(bool buy) : IStoreDialog
    {
        public List<string> Asked { get; } = [];

        public void Ask(StoreProduct product, Action<bool> onAnswer)
        {
            Asked.Add(product.Title + " " + product.PriceText);
            onAnswer(buy);
        }
    }

    private sealed class Listener(Action<StorePurchase> onPurchase) : IStoreListener
    {
        public List<string> Ready { get; } = [];
        public List<StorePurchaseFailure> Failures { get; } = [];
        public List<StoreInitFailure> InitFailures { get; } = [];

        public void OnInitialized(IReadOnlyList<StoreProduct> products) => Ready.AddRange(products.Select(p => p.Id));

        public void OnInitializeFailed(StoreInitFailure reason, string? message) => InitFailures.Add(reason);

        public void ProcessPurchase(StorePurchase purchase) => onPurchase(purchase);

        public void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailure reason, StorePurchase? repeated = null) => Failures.Add(reason);
    }

    /// <summary>
    /// Posting the ready notice instead of calling the listener directly leaves a gap in which a
    /// test can buy too early. InitiatePurchase notes the id and reports no outcome, so a test
    /// sends outcomes through Listener itself.
    /// </summary>
    private sealed class ScriptedStore(List<StoreProduct> products) : IStore
    {
        public IStoreListener? Listener { get; private set; }
        public bool Initialized { get; private set; }
        public List<string> Started { get; } = [];

        public IReadOnlyList<StoreProduct> Products => products;

        public void Initialize(IReadOnlyList<string> productIds, IStoreListener listener)
        {
            Initialized = true;
            Listener = listener;
            MainThread.Queue.Post(() => listener.OnInitialized(products));
        }

        public void InitiatePurchase(StoreProduct product) => Started.Add(product.Id);

        public void ConfirmPendingPurchase(StorePurchase purchase)
        {
        }
    }
}
