namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Debug call; part of the protocol, not sent by this client.</summary>
public static class DebugPackageList
{
    public static readonly string[] RequiredHeaders = [];

    public sealed class Request
    {
        public DebugPackageListRequest? DebugPackageListRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<DebugPackageListRequest>(), r => r.DebugPackageListRequest, (r, v) => r.DebugPackageListRequest = v);
    }

    public sealed class DebugPackageListRequest
    {
        public string? id = ApiDefine.DebugPackageList;

        internal static readonly MapRecordFormat<DebugPackageListRequest> Format = RecordFormat.Map<DebugPackageListRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        public List<string?>? _012004;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.DebugPackageList, Wire.StringList, r => r._012004, (r, v) => r._012004 = v);
    }
}
