/*
 * Carries one store purchase to the server. The caller fills in the receipt, currency code and
 * price through the setters on Request, which write into the nested PurchaseRequest, and the
 * formats then describe the batch as an array of that command and a user status request. The reply
 * map holds the list of transactions beside the status data. That list has the same type as the
 * one PurchaseComplete takes, so it can be passed on without conversion.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Hands a store receipt to the server, which credits the product and names the transactions it took.</summary>
public static class PurchaseAndroid
{
    public static readonly string[] RequiredHeaders =
        [HeaderParameter.AppVersion, HeaderParameter.OsType, HeaderParameter.VersionCheck, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public PurchaseRequest? PurchaseRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        /// <summary>
        /// Relies on PurchaseRequest being non-null. It is created together with the Request, and
        /// the ! only quiets the compiler, so calling a setter after the field was set to null
        /// throws.
        /// </summary>
        public void SetReceipt(string? receipt) => PurchaseRequest!.receipt = receipt;

        public void SetCurrencyCode(string? currencyCode) => PurchaseRequest!.currency_code = currencyCode;

        /// <summary>Written with a point and no grouping, whatever the device's locale.</summary>
        public void SetLocalizedPrice(decimal price) => PurchaseRequest!.localized_price = WireText.Of(price);

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<PurchaseRequest>(), r => r.PurchaseRequest, (r, v) => r.PurchaseRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class PurchaseRequest
    {
        public string? id = ApiDefine.PurchaseAndroid;
        public string? receipt;
        public string? currency_code;
        public string? localized_price;

        internal static readonly MapRecordFormat<PurchaseRequest> Format = RecordFormat.Map<PurchaseRequest>()
            .CommandId(r => r.id)
            .Field("receipt", Wire.String, r => r.receipt, (r, v) => r.receipt = v)
            .Field("currency_code", Wire.String, r => r.currency_code, (r, v) => r.currency_code = v)
            .Field("localized_price", Wire.String, r => r.localized_price, (r, v) => r.localized_price = v);
    }

    public sealed class Response
    {
        /// <summary>The transactions the server credited.</summary>
        public List<string?>? _060006;
        public UserStatus.UserStatusData? _050001;

        /// <summary>
        /// The first key is the same constant the command sends as its id, which is how a result is
        /// paired with its command.
        /// </summary>
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.PurchaseAndroid, Wire.StringList, r => r._060006, (r, v) => r._060006 = v)
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
