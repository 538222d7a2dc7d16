namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Debug call; part of the protocol, not sent by this client.</summary>
public static class DebugAssetInit
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public DebugAssetInitRequest? DebugAssetInitRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<DebugAssetInitRequest>(), r => r.DebugAssetInitRequest, (r, v) => r.DebugAssetInitRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class DebugAssetInitRequest
    {
        public string? id = ApiDefine.DebugAssetInit;

        internal static readonly MapRecordFormat<DebugAssetInitRequest> Format = RecordFormat.Map<DebugAssetInitRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
