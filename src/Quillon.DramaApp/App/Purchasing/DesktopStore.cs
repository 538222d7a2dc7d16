using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The desktop's own store. Its listing is the game server's product table; a purchase is confirmed by the user
/// in the store's dialog and produces a receipt signed with the store key, which the game server checks. Every
/// bought product is written to the pending file before anyone is told, and handed over again at every start
/// until it is confirmed, so a purchase interrupted by a crash is not lost.
/// </summary>
public sealed class DesktopStore : IStore
{
    public const string PendingFileName = "store-pending.json";

    private readonly IReadOnlyList<StoreProduct> _listing;
    private readonly string? _key;
    private readonly IStoreDialog _dialog;
    private readonly string _pendingPath;
    private readonly TimeProvider _clock;
    private List<StoreProduct> _products = [];
    private IStoreListener? _listener;
    private bool _asking;

    public DesktopStore(IReadOnlyList<StoreProduct> listing, string? key, IStoreDialog dialog, string folder, TimeProvider? clock = null)
    {
        _listing = listing;
        _key = string.IsNullOrEmpty(key) ? null : key;
        _dialog = dialog;
        _pendingPath = Path.Combine(folder, PendingFileName);
        _clock = clock ?? TimeProvider.System;
    }

    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>The purchases bought and not confirmed yet, as the pending file holds them.</summary>
    public IReadOnlyList<PendingEntry> Pending => ReadPending();

    public void Initialize(IReadOnlyList<string> productIds, IStoreListener listener)
    {
        _listener = listener;
        MainThread.Queue.Post(() =>
        {
            if (_key is null)
            {
                listener.OnInitializeFailed(StoreInitFailure.PurchasingUnavailable, "the desktop store has no signing key");
                return;
            }
            _products = productIds.Select(id => _listing.FirstOrDefault(p => p.Id == id)).OfType<StoreProduct>().ToList();
            if (_products.Count == 0)
            {
                listener.OnInitializeFailed(StoreInitFailure.NoProductsAvailable, null);
                return;
            }
            listener.OnInitialized(_products);
            foreach (var entry in ReadPending())
            {
                RedactAlsoInJson(entry.Receipt);
                var product = _products.FirstOrDefault(p => p.Id == entry.ProductId) ?? new StoreProduct { Id = entry.ProductId };
                listener.ProcessPurchase(new StorePurchase { Product = product, TransactionId = entry.TransactionId, Receipt = entry.Receipt });
            }
        });
    }

    public void InitiatePurchase(StoreProduct product)
    {
        var listener = _listener;
        if (listener is null || _key is null)
        {
            MainThread.Queue.Post(() => listener?.OnPurchaseFailed(product, StorePurchaseFailure.PurchasingUnavailable));
            return;
        }
        if (_asking)
        {
            MainThread.Queue.Post(() => listener.OnPurchaseFailed(product, StorePurchaseFailure.ExistingPurchasePending));
            return;
        }
        _asking = true;
        _dialog.Ask(product, buy =>
        {
            _asking = false;
            if (!buy)
            {
                listener.OnPurchaseFailed(product, StorePurchaseFailure.UserCancelled);
                return;
            }
            var purchase = Buy(product);
            if (purchase is null)
            {
                listener.OnPurchaseFailed(product, StorePurchaseFailure.Unknown);
                return;
            }
            listener.ProcessPurchase(purchase);
        });
    }

    public void ConfirmPendingPurchase(StorePurchase purchase)
    {
        var entries = ReadPending();
        if (entries.RemoveAll(e => e.TransactionId == purchase.TransactionId) > 0)
            WritePending(entries);
    }

    // Written to disk before the owner hears of it: from here on the purchase survives a crash.
    private StorePurchase? Buy(StoreProduct product)
    {
        var transaction = "dt-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var time = _clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var receipt = MakeReceipt(_key!, product.Id, transaction, time);
        var entries = ReadPending();
        entries.Add(new PendingEntry { ProductId = product.Id, TransactionId = transaction, Receipt = receipt });
        if (!WritePending(entries))
            return null;
        Log.Info("store: " + product.Id + " bought, transaction " + transaction);
        return new StorePurchase { Product = product, TransactionId = transaction, Receipt = receipt };
    }

    /// <summary>The receipt the game server checks: the three values and their HMAC-SHA256 under the store key.</summary>
    public static string MakeReceipt(string key, string productId, string transactionId, string time)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(productId + "\n" + transactionId + "\n" + time));
        // hexadecimal: no character of it is ever escaped, so it reads the same inside any JSON text
        var signature = Convert.ToHexStringLower(mac);
        RedactAlsoInJson(signature);
        var receipt = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["product_id"] = productId, ["transaction_id"] = transactionId, ["purchase_time"] = time, ["signature"] = signature,
        });
        RedactAlsoInJson(receipt);
        return receipt;
    }

    // as it is and as it reads inside a JSON text (error reports carry the batch as JSON)
    private static void RedactAlsoInJson(string secret)
    {
        Log.Redact(secret);
        Log.Redact(JsonEncodedText.Encode(secret).ToString());
    }

    /// <summary>One bought, unconfirmed purchase of the pending file.</summary>
    public sealed class PendingEntry
    {
        public string ProductId { get; set; } = "";
        public string TransactionId { get; set; } = "";
        public string Receipt { get; set; } = "";
    }

    private List<PendingEntry> ReadPending()
    {
        try
        {
            if (!File.Exists(_pendingPath))
                return [];
            var list = JsonSerializer.Deserialize<List<PendingEntry>>(File.ReadAllBytes(_pendingPath)) ?? [];
            return list.Where(e => e.ProductId.Length > 0 && e.TransactionId.Length > 0 && e.Receipt.Length > 0).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // kept as it is: a later start may read it again, and nothing bought is thrown away
            Log.Error($"{_pendingPath}: the pending purchases cannot be read: {e.Message}");
            return [];
        }
    }

    private bool WritePending(List<PendingEntry> entries)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_pendingPath)!);
            var tmp = _pendingPath + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, entries);
                stream.Flush(true);
            }
            File.Move(tmp, _pendingPath, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{_pendingPath}: the pending purchases cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The store's listing from the game server's product table; "$3.99" gives the code USD and 3.99.</summary>
    public static List<StoreProduct> Listing(IEnumerable<(string? Sku, string? Title, string? PriceText)> table) =>
        table.Where(t => !string.IsNullOrEmpty(t.Sku)).Select(t =>
        {
            var (code, price) = ParsePrice(t.PriceText);
            return new StoreProduct { Id = t.Sku!, Title = t.Title ?? t.Sku!, PriceText = t.PriceText ?? "", CurrencyCode = code, Price = price };
        }).ToList();

    public static (string Code, decimal Price) ParsePrice(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return ("", 0);
        var symbol = new string(text.Where(c => !char.IsDigit(c) && c is not '.' and not ',' && !char.IsWhiteSpace(c)).ToArray());
        var digits = new string(text.Where(c => char.IsDigit(c) || c is '.' or ',').ToArray()).Replace(',', '.');
        decimal.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var price);
        var code = symbol switch
        {
            "$" => "USD",
            "€" => "EUR",
            "£" => "GBP",
            "¥" or "￥" => "JPY",
            _ when symbol.Length == 3 && symbol.All(char.IsAsciiLetterUpper) => symbol,
            _ => "",
        };
        return (code, price);
    }
}
