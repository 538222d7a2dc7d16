/*
 * Describes a batch with one command, which carries a log entry as three strings. Request wraps
 * the command record in an array, ReportRequest maps its fields to named keys, and Response
 * declares no fields, so no entry of the answer is kept.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A log entry with its stack trace; part of the protocol, not sent by this client.</summary>
public static class StackTraceReport
{
    public static readonly string[] RequiredHeaders =
        [HeaderParameter.IgnoreError, HeaderParameter.Report, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        /// <summary>
        /// No setter methods wrap this record, so a caller fills condition, type and trace on it
        /// directly; until then they are null.
        /// </summary>
        public ReportRequest? ReportRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<ReportRequest>(), r => r.ReportRequest, (r, v) => r.ReportRequest = v);
    }

    public sealed class ReportRequest
    {
        public string? id = ApiDefine.StackTraceReport;
        public string? condition;
        public string? type;
        public string? trace;

        internal static readonly MapRecordFormat<ReportRequest> Format = RecordFormat.Map<ReportRequest>()
            .CommandId(r => r.id)
            .Field("condition", Wire.String, r => r.condition, (r, v) => r.condition = v)
            .Field("type", Wire.String, r => r.type, (r, v) => r.type = v)
            .Field("trace", Wire.String, r => r.trace, (r, v) => r.trace = v);
    }

    public sealed class Response
    {
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>();
    }
}
