/*
 * Describes a batch of two commands: the purchase of the product named by shop_product_id, then a
 * status query, so one answer also brings the user's status after it. The request is positional,
 * while the answer is a map keyed by command id.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A shop purchase without a store receipt; part of the protocol, not sent by this client.</summary>
public static class DummyPurchase
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public DebugInitRequest? DebugInitRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        /// <summary>
        /// Item order is array order: the purchase goes first and the status query second, so
        /// moving an Item changes the batch that is sent.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<DebugInitRequest>(), r => r.DebugInitRequest, (r, v) => r.DebugInitRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class DebugInitRequest
    {
        public string? id = ApiDefine.DummyPurchaseInit;
        public string? shop_product_id;

        internal static readonly MapRecordFormat<DebugInitRequest> Format = RecordFormat.Map<DebugInitRequest>()
            .CommandId(r => r.id)
            .Field("shop_product_id", Wire.String, r => r.shop_product_id, (r, v) => r.shop_product_id = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;

        /// <summary>
        /// The purchase command has no field here; its outcome is visible only through the user
        /// status.
        /// </summary>
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
