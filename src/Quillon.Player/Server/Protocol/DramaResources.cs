namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The download data of the drama's asset contents, asked for by content hash.</summary>
public static class DramaResources
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.IgnoreError, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public DramaResourcesRequest? DramaResourcesRequest = new();

        public void SetDramaId(int dramaId) => DramaResourcesRequest!.drama_id = dramaId;

        public void SetPackageName(string? packageName) => DramaResourcesRequest!.package_name = packageName;

        public void SetHashList(List<string?>? hashes) => DramaResourcesRequest!.hash_list = hashes;

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<DramaResourcesRequest>(), r => r.DramaResourcesRequest, (r, v) => r.DramaResourcesRequest = v);
    }

    /// <summary>Its drama id travels as an integer, unlike the other content commands.</summary>
    public sealed class DramaResourcesRequest
    {
        public string? id = ApiDefine.DramaResources;
        public int drama_id;
        public string? package_name;
        public List<string?>? hash_list;

        internal static readonly MapRecordFormat<DramaResourcesRequest> Format = RecordFormat.Map<DramaResourcesRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("package_name", Wire.String, r => r.package_name, (r, v) => r.package_name = v)
            .Field("hash_list", Wire.StringList, r => r.hash_list, (r, v) => r.hash_list = v);
    }

    public sealed class Response
    {
        public List<DramaResourceMasterData?>? _020002;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.DramaResources, Wire.ListOfRecords<DramaResourceMasterData>(), r => r._020002, (r, v) => r._020002 = v);
    }

    /// <summary>The download data of one content, as a five-element array.</summary>
    public sealed class DramaResourceMasterData
    {
        public string? url;
        public string? aux_text;
        public string? hash;
        public string? key;
        public int size_kb;

        internal static readonly ArrayRecordFormat<DramaResourceMasterData> Format = RecordFormat.Array<DramaResourceMasterData>()
            .Item(Wire.String, r => r.url, (r, v) => r.url = v)
            .Item(Wire.String, r => r.aux_text, (r, v) => r.aux_text = v)
            .Item(Wire.String, r => r.hash, (r, v) => r.hash = v)
            .Item(Wire.String, r => r.key, (r, v) => r.key = v)
            .Item(Wire.Int, r => r.size_kb, (r, v) => r.size_kb = v);
    }
}
