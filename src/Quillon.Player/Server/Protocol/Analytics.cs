namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The analytics command that rides in the login and user-status batches, and its acknowledgment.</summary>
public static class Analytics
{
    public sealed class AnalyticsRequest
    {
        public string? id = ApiDefine.Analytics;
        public string? json;

        public AnalyticsRequest()
        {
        }

        public AnalyticsRequest(string? json) => this.json = json;

        internal static readonly MapRecordFormat<AnalyticsRequest> Format = RecordFormat.Map<AnalyticsRequest>()
            .CommandId(r => r.id)
            .Field("json", Wire.String, r => r.json, (r, v) => r.json = v);
    }

    /// <summary>The acknowledgment entry; answers that carry it derive from this record and declare the entry last.</summary>
    public class Response : IAnalyticsResponse
    {
        public List<string?>? _011002;

        public List<string?>? AcknowledgedAnalytics => _011002;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.Analytics, Wire.StringList, r => r._011002, (r, v) => r._011002 = v);
    }
}
