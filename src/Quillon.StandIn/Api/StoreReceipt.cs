using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillon.StandIn.Api;

/// <summary>
/// The desktop store's receipt: a JSON object with "product_id", "transaction_id", "purchase_time" and
/// "signature", the hexadecimal HMAC-SHA256 under the store key of the three values joined by line feeds.
/// </summary>
internal static class StoreReceipt
{
    /// <summary>The product and transaction of a receipt whose signature verifies; anything else is refused.</summary>
    public static (string Sku, string Transaction) Verify(string receipt, string key)
    {
        string sku, transaction, time, signature;
        try
        {
            using var doc = JsonDocument.Parse(receipt);
            var root = doc.RootElement;
            sku = Text(root, "product_id");
            transaction = Text(root, "transaction_id");
            time = Text(root, "purchase_time");
            signature = Text(root, "signature");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new CommandException("060006: the receipt is not a receipt of the desktop store: " + e.Message);
        }
        byte[] given;
        try
        {
            given = Convert.FromHexString(signature);
        }
        catch (FormatException)
        {
            throw new CommandException("060006: the receipt's signature is not hexadecimal");
        }
        if (!CryptographicOperations.FixedTimeEquals(given, Sign(key, sku, transaction, time)))
        {
            throw new CommandException($"060006: the receipt of transaction {transaction} is not signed by the store key");
        }
        return (sku, transaction);
    }

    public static byte[] Sign(string key, string sku, string transaction, string time) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(sku + "\n" + transaction + "\n" + time));

    private static string Text(JsonElement root, string name) =>
        root.GetProperty(name).GetString() is { Length: > 0 } v ? v : throw new CommandException($"060006: the receipt's \"{name}\" is empty");
}
