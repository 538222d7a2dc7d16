namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A drama's master data. The batch is never sent; the records are live inside the login answer.</summary>
public static class DramaData
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public ProductPageRequest? ProductPageRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<ProductPageRequest>(), r => r.ProductPageRequest, (r, v) => r.ProductPageRequest = v);
    }

    public sealed class ProductPageRequest
    {
        public string? id = ApiDefine.DramaDetail;
        public string? drama_id;

        internal static readonly MapRecordFormat<ProductPageRequest> Format = RecordFormat.Map<ProductPageRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v);
    }

    public sealed class Response
    {
        public DramaMasterData? _020001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.DramaDetail, Wire.Record<DramaMasterData>(), r => r._020001, (r, v) => r._020001 = v);
    }

    /// <summary>One drama: its ids, audience, the server's episodes and its content manifests.</summary>
    public sealed class DramaMasterData
    {
        public int drama_id;
        public string? version;
        public int serial;
        public string? title;
        public string? package_name;
        public string? comment;
        public string? desc;
        public int drama_type_id;
        public Constants.Sex sex;

        /// <summary>Entry i belongs to the drama's episode at index i.</summary>
        public List<EpisodeMasterData?>? episode_list;
        public List<ArchivedManifest.ManifestData?>? manifest_list;

        internal static readonly MapRecordFormat<DramaMasterData> Format = RecordFormat.Map<DramaMasterData>()
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("version", Wire.String, r => r.version, (r, v) => r.version = v)
            .Field("serial", Wire.Int, r => r.serial, (r, v) => r.serial = v)
            .Field("title", Wire.String, r => r.title, (r, v) => r.title = v)
            .Field("package_name", Wire.String, r => r.package_name, (r, v) => r.package_name = v)
            .Field("comment", Wire.String, r => r.comment, (r, v) => r.comment = v)
            .Field("desc", Wire.String, r => r.desc, (r, v) => r.desc = v)
            .Field("drama_type_id", Wire.Int, r => r.drama_type_id, (r, v) => r.drama_type_id = v)
            .Field("sex", Wire.Enum<Constants.Sex>(), r => r.sex, (r, v) => r.sex = v)
            .Field("episode_list", Wire.ListOfRecords<EpisodeMasterData>(), r => r.episode_list, (r, v) => r.episode_list = v)
            .Field("manifest_list", Wire.ListOfRecords<ArchivedManifest.ManifestData>(), r => r.manifest_list, (r, v) => r.manifest_list = v);
    }

    public sealed class EpisodeMasterData
    {
        public int episode_id;
        public string? key;
        public string? title;
        public string? desc;
        public int story_id;
        public int episode_type;
        public int chapter_num;
        public int drama_id;

        internal static readonly MapRecordFormat<EpisodeMasterData> Format = RecordFormat.Map<EpisodeMasterData>()
            .Field("episode_id", Wire.Int, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("key", Wire.String, r => r.key, (r, v) => r.key = v)
            .Field("title", Wire.String, r => r.title, (r, v) => r.title = v)
            .Field("desc", Wire.String, r => r.desc, (r, v) => r.desc = v)
            .Field("story_id", Wire.Int, r => r.story_id, (r, v) => r.story_id = v)
            .Field("episode_type", Wire.Int, r => r.episode_type, (r, v) => r.episode_type = v)
            .Field("chapter_num", Wire.Int, r => r.chapter_num, (r, v) => r.chapter_num = v)
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v);
    }
}
