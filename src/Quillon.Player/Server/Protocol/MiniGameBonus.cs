/*
 * Claims the bonus points with a batch of two items, the bonus command and a user status request,
 * and gives the shape of the reply. Each record class has its own static Format, and the outer
 * formats reach the inner ones through Wire.Record. Requests are arrays, where position decides
 * the meaning, while the reply is a map with command ids as keys, so the bonus result and the
 * status data are each found by key.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The extra points for a rewarded video watched after a mini-game turn.</summary>
public static class MiniGameBonus
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public MiniGameAdBonusRequest? MiniGameAdBonusRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<MiniGameAdBonusRequest>(), r => r.MiniGameAdBonusRequest, (r, v) => r.MiniGameAdBonusRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class MiniGameAdBonusRequest
    {
        public string? id = ApiDefine.MiniGameAdBonus;

        /// <summary>
        /// CommandId takes a getter and no setter, so the id assigned above stays in place when a
        /// record is decoded.
        /// </summary>
        internal static readonly MapRecordFormat<MiniGameAdBonusRequest> Format = RecordFormat.Map<MiniGameAdBonusRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        public UserAdBonusResult? _013002;
        public UserStatus.UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.MiniGameAdBonus, Wire.Record<UserAdBonusResult>(), r => r._013002, (r, v) => r._013002 = v)
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }

    public sealed class UserAdBonusResult
    {
        public int point;

        internal static readonly MapRecordFormat<UserAdBonusResult> Format = RecordFormat.Map<UserAdBonusResult>()
            .Field("point", Wire.Int, r => r.point, (r, v) => r.point = v);
    }
}
