namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A drama's content manifests; part of the protocol, not sent by this client.</summary>
public static class ArchivedManifest
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public ManifestRequest? ManifestRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<ManifestRequest>(), r => r.ManifestRequest, (r, v) => r.ManifestRequest = v);
    }

    public sealed class ManifestRequest
    {
        public string? id = ApiDefine.ArchivedManifest;
        public string? drama_id;
        public string? serial;

        internal static readonly MapRecordFormat<ManifestRequest> Format = RecordFormat.Map<ManifestRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("serial", Wire.String, r => r.serial, (r, v) => r.serial = v);
    }

    public sealed class Response
    {
        public List<ManifestData?>? _020007;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.ArchivedManifest, Wire.ListOfRecords<ManifestData>(), r => r._020007, (r, v) => r._020007 = v);
    }

    /// <summary>Where one content manifest is downloaded, and its hash and download key.</summary>
    public sealed class ManifestData
    {
        public int drama_id;
        public string? url;
        public string? hash;
        public string? key;
        public string? version;
        public int serial;

        internal static readonly MapRecordFormat<ManifestData> Format = RecordFormat.Map<ManifestData>()
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("url", Wire.String, r => r.url, (r, v) => r.url = v)
            .Field("hash", Wire.String, r => r.hash, (r, v) => r.hash = v)
            .Field("key", Wire.String, r => r.key, (r, v) => r.key = v)
            .Field("version", Wire.String, r => r.version, (r, v) => r.version = v)
            .Field("serial", Wire.Int, r => r.serial, (r, v) => r.serial = v);
    }
}
