/*
 * Builds a batch of two commands, the bonus claim and a status request, and reads their answers by
 * command id. The claim carries nothing but its id, so the client never states an amount; the
 * answer says only whether it was granted, and the new point total arrives through the status.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Points for a rewarded video watched from the menu; the server decides how many.</summary>
public static class VideoBonus
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public VideoBonusRequest? VideoBonusRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<VideoBonusRequest>(), r => r.VideoBonusRequest, (r, v) => r.VideoBonusRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class VideoBonusRequest
    {
        public string? id = ApiDefine.VideoBonus;

        internal static readonly MapRecordFormat<VideoBonusRequest> Format = RecordFormat.Map<VideoBonusRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        /// <summary>Whether the server granted the bonus; the status applies either way.</summary>
        public bool _050018;
        /// <summary>
        /// Holds the account's values rather than the size of the bonus; a caller that wants the
        /// gain has to compare point with the value it had before.
        /// </summary>
        public UserStatus.UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.VideoBonus, Wire.Bool, r => r._050018, (r, v) => r._050018 = v)
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
