namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Debug call; part of the protocol, not sent by this client.</summary>
public static class DebugInit
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public DebugInitRequest? DebugInitRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<DebugInitRequest>(), r => r.DebugInitRequest, (r, v) => r.DebugInitRequest = v);
    }

    public sealed class DebugInitRequest
    {
        public string? id = ApiDefine.DebugInit;

        internal static readonly MapRecordFormat<DebugInitRequest> Format = RecordFormat.Map<DebugInitRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>();
    }
}
