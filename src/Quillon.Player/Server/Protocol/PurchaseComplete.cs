/*
 * Reports transaction ids back to the server in a batch with a single command. A caller hands the
 * ids to Request.SetTransactionIds, which places them in the nested CompleteRequest, and the
 * formats describe that record as the only item of an array.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Tells the server the client is done with credited store transactions; its answer is not decoded.</summary>
public static class PurchaseComplete
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public CompleteRequest? CompleteRequest = new();

        /// <summary>
        /// Keeps the list itself and not a copy, so changes made to it before encoding are sent as
        /// well.
        /// </summary>
        public void SetTransactionIds(List<string?>? ids) => CompleteRequest!.transaction_ids = ids;

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<CompleteRequest>(), r => r.CompleteRequest, (r, v) => r.CompleteRequest = v);
    }

    public sealed class CompleteRequest
    {
        public string? id = ApiDefine.PurchaseComplete;
        public List<string?>? transaction_ids;

        internal static readonly MapRecordFormat<CompleteRequest> Format = RecordFormat.Map<CompleteRequest>()
            .CommandId(r => r.id)
            .Field("transaction_ids", Wire.StringList, r => r.transaction_ids, (r, v) => r.transaction_ids = v);
    }

    public sealed class Response
    {
        /// <summary>
        /// Declares no items, so a Response carries nothing from the reply.
        /// </summary>
        internal static readonly ArrayRecordFormat<Response> Format = RecordFormat.Array<Response>();
    }
}
