/*
 * Defines the command that asks for the account's status and the record that comes back. Other
 * batches, such as StoryEnd and TicketRefill, reuse StatusRequest as one of their items and
 * UserStatusData in their answers, so a change to either reaches them too. Request is the batch
 * that asks for the status alone, with an optional analytics item attached before it is sent.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The account's wallet and clocks; its command rides in most batches.</summary>
public static class UserStatus
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request : IAnalyticsRequest
    {
        public StatusRequest? StatusRequest = new();
        /// <summary>
        /// Starts null, unlike StatusRequest; AttachAnalytics creates it, and a second call
        /// replaces the first entry instead of adding to it.
        /// </summary>
        public Analytics.AnalyticsRequest? AnalyticsRequest;

        public void AttachAnalytics(string json) => AnalyticsRequest = new Analytics.AnalyticsRequest(json);

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v)
            .Item(Wire.Record<Analytics.AnalyticsRequest>(), r => r.AnalyticsRequest, (r, v) => r.AnalyticsRequest = v);
    }

    /// <summary>Command "050001"; it carries the analytics entry of its base, always nil.</summary>
    public sealed class StatusRequest : Analytics.Response
    {
        public string? id = ApiDefine.UserStatus;

        /// <summary>
        /// Hides the base's Format, since this record needs its own id as well as the inherited
        /// _011002 in one map.
        /// </summary>
        internal static new readonly MapRecordFormat<StatusRequest> Format = RecordFormat.Map<StatusRequest>()
            .CommandId(r => r.id)
            .Field(ApiDefine.Analytics, Wire.StringList, r => r._011002, (r, v) => r._011002 = v);
    }

    public sealed class Response
    {
        public UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }

    public sealed class UserStatusData
    {
        public int point;
        public int ticket;
        public int ruby;
        public int lang;
        /// <summary>
        /// Stored as int, the width in which UnixTime takes server times; SecondsUntil subtracts a
        /// long now from it, so 1000 against 1060 gives -60.
        /// </summary>
        public int free_ticket_time_stamp;
        public int video_bonus_time_stamp;
        public string? email;
        public string? identifier;

        internal static readonly MapRecordFormat<UserStatusData> Format = RecordFormat.Map<UserStatusData>()
            .Field("point", Wire.Int, r => r.point, (r, v) => r.point = v)
            .Field("ticket", Wire.Int, r => r.ticket, (r, v) => r.ticket = v)
            .Field("ruby", Wire.Int, r => r.ruby, (r, v) => r.ruby = v)
            .Field("lang", Wire.Int, r => r.lang, (r, v) => r.lang = v)
            .Field("free_ticket_time_stamp", Wire.Int, r => r.free_ticket_time_stamp, (r, v) => r.free_ticket_time_stamp = v)
            .Field("video_bonus_time_stamp", Wire.Int, r => r.video_bonus_time_stamp, (r, v) => r.video_bonus_time_stamp = v)
            .Field("email", Wire.String, r => r.email, (r, v) => r.email = v)
            .Field("identifier", Wire.String, r => r.identifier, (r, v) => r.identifier = v);
    }
}
