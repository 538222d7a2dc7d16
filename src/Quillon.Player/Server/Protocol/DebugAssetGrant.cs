namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Debug call; part of the protocol, not sent by this client.</summary>
public static class DebugAssetGrant
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public DebugAssetGrantRequest? DebugAssetGrantRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<DebugAssetGrantRequest>(), r => r.DebugAssetGrantRequest, (r, v) => r.DebugAssetGrantRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class DebugAssetGrantRequest
    {
        public string? id = ApiDefine.DebugAssetGrant;
        public string? asset_id;
        public string? asset_num;

        internal static readonly MapRecordFormat<DebugAssetGrantRequest> Format = RecordFormat.Map<DebugAssetGrantRequest>()
            .CommandId(r => r.id)
            .Field("asset_id", Wire.String, r => r.asset_id, (r, v) => r.asset_id = v)
            .Field("asset_num", Wire.String, r => r.asset_num, (r, v) => r.asset_num = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
