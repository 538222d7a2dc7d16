/*
 * Describes the one-command batch that carries a failed call back to the server as two texts, the
 * request and the error. A caller fills both through the setters of Request; the answer holds
 * nothing to read.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The automatic report of a call that failed with a server error.</summary>
public static class ErrorReport
{
    /// <summary>
    /// IgnoreError and Report set this call apart from ordinary ones such as ExchangeAsset, whose
    /// list names neither.
    /// </summary>
    public static readonly string[] RequiredHeaders =
        [HeaderParameter.IgnoreError, HeaderParameter.Report, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public ReportRequest? ReportRequest = new();

        /// <summary>The failed call's batch as JSON text.</summary>
        public void SetRequest(string? text) => ReportRequest!.request = text;

        /// <summary>The error text the failed call ended with.</summary>
        public void SetResponse(string? text) => ReportRequest!.response = text;

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<ReportRequest>(), r => r.ReportRequest, (r, v) => r.ReportRequest = v);
    }

    public sealed class ReportRequest
    {
        public string? id = ApiDefine.ErrorReport;
        public string? request;
        public string? response;

        /// <summary>
        /// Both values are plain strings, so the failed batch is not nested as a record: its JSON
        /// travels as quoted text and needs a second parse on the other side.
        /// </summary>
        internal static readonly MapRecordFormat<ReportRequest> Format = RecordFormat.Map<ReportRequest>()
            .CommandId(r => r.id)
            .Field("request", Wire.String, r => r.request, (r, v) => r.request = v)
            .Field("response", Wire.String, r => r.response, (r, v) => r.response = v);
    }

    public sealed class Response
    {
        /// <summary>
        /// No fields are declared and the class has no members, so nothing from the answer is kept.
        /// </summary>
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>();
    }
}
