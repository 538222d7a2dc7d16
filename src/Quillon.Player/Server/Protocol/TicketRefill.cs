/*
 * Builds a batch of two commands, the refill and a status request. Neither is given any input
 * here, so a new Request is ready to send as it is. The answer holds a plain true or false for the
 * refill and the account status beside it, which is how the new ticket count reaches the client.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Asks for the periodic free tickets.</summary>
public static class TicketRefill
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public RefillRequest? RefillRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<RefillRequest>(), r => r.RefillRequest, (r, v) => r.RefillRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class RefillRequest
    {
        public string? id = ApiDefine.TicketRefill;

        internal static readonly MapRecordFormat<RefillRequest> Format = RecordFormat.Map<RefillRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        /// <summary>Whether this call granted tickets; the status applies either way.</summary>
        public bool _050011;
        /// <summary>
        /// Unlike the bool above, this can be null, so a caller tests it before it takes over the
        /// wallet values.
        /// </summary>
        public UserStatus.UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.TicketRefill, Wire.Bool, r => r._050011, (r, v) => r._050011 = v)
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
