/*
 * Signs the product, transaction and time, joined by newlines in that order, with HMAC-SHA256
 * under the caller's key, and returns all three as JSON text together with the lower-case hex
 * digest.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillon.StandIn.Tests;

/// <summary>Desktop-store receipts as the player's store writes them.</summary>
public static class Receipts
{
    public static string Signed(string key, string sku, string transaction, string time = "1900000000")
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(sku + "\n" + transaction + "\n" + time));
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["product_id"] = sku, ["transaction_id"] = transaction, ["purchase_time"] = time, ["signature"] = Convert.ToHexStringLower(mac),
        });
    }
}
