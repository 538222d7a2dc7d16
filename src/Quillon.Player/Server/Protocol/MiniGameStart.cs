/*
 * Plays one mini-game turn as a single exchange. The request array pairs the start command with a
 * user status request, and the reply map returns the turn's result beside the status data. The
 * start command holds nothing but its id, so the points and the prize come from MinigameResult in
 * the reply. Each class has a static Format that ties its fields to the wire, and Request and
 * Response build theirs from those of the nested records.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Starts a mini-game turn; the server draws its outcome.</summary>
public static class MiniGameStart
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public MiniGameStartRequest? MiniGameStartRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        /// <summary>
        /// The Item calls fix the array positions: the start command first, the status request
        /// second. Swapping them changes what is sent, although the field names stay the same.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<MiniGameStartRequest>(), r => r.MiniGameStartRequest, (r, v) => r.MiniGameStartRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class MiniGameStartRequest
    {
        public string? id = ApiDefine.MiniGameStart;

        internal static readonly MapRecordFormat<MiniGameStartRequest> Format = RecordFormat.Map<MiniGameStartRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        public MinigameResult? _013001;
        public UserStatus.UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.MiniGameStart, Wire.Record<MinigameResult>(), r => r._013001, (r, v) => r._013001 = v)
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }

    /// <summary>The outcome of one turn.</summary>
    public sealed class MinigameResult
    {
        public int point;

        /// <summary>The winning symbol, 1 to 5; anything else is a losing turn.</summary>
        public int prize;
        public int ad;
        public string? adnetwork;
        public bool is_available;

        /// <summary>Unix seconds (UTC); see <see cref="UnixTime"/> for differences.</summary>
        public int available_at;

        /// <summary>
        /// The quoted keys are the wire names and the lambdas bind them to fields, so a field can
        /// be renamed without touching the protocol, but a key cannot.
        /// </summary>
        internal static readonly MapRecordFormat<MinigameResult> Format = RecordFormat.Map<MinigameResult>()
            .Field("point", Wire.Int, r => r.point, (r, v) => r.point = v)
            .Field("prize", Wire.Int, r => r.prize, (r, v) => r.prize = v)
            .Field("ad", Wire.Int, r => r.ad, (r, v) => r.ad = v)
            .Field("adnetwork", Wire.String, r => r.adnetwork, (r, v) => r.adnetwork = v)
            .Field("is_available", Wire.Bool, r => r.is_available, (r, v) => r.is_available = v)
            .Field("available_at", Wire.Int, r => r.available_at, (r, v) => r.available_at = v);
    }
}
