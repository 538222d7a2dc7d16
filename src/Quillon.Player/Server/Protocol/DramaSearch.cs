/*
 * Describes the wire shape of a one-command batch that searches dramas by keyword. Request is an
 * array whose single element is a DramaSearchRequest, and that command is a map starting with its
 * command id. Each class pairs its members with a static Format, which names the getter used for
 * writing and the setter used for reading. No helper fills the keyword, so a caller sets it on the
 * nested command directly.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A search of dramas by keyword; part of the protocol, not sent by this client.</summary>
public static class DramaSearch
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public DramaSearchRequest? DramaSearchRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<DramaSearchRequest>(), r => r.DramaSearchRequest, (r, v) => r.DramaSearchRequest = v);
    }

    public sealed class DramaSearchRequest
    {
        public string? id = ApiDefine.DramaSearch;
        public string? keyword;

        /// <summary>
        /// CommandId is given a getter and no setter, so this format can write id but has no way to
        /// assign it when reading.
        /// </summary>
        internal static readonly MapRecordFormat<DramaSearchRequest> Format = RecordFormat.Map<DramaSearchRequest>()
            .CommandId(r => r.id)
            .Field("keyword", Wire.String, r => r.keyword, (r, v) => r.keyword = v);
    }

    /// <summary>An empty array record: an answer's elements are skipped.</summary>
    public sealed class Response
    {
        internal static readonly ArrayRecordFormat<Response> Format = RecordFormat.Array<Response>();
    }

    public sealed class SimpleDramaMasterData
    {
        public int drama_id;
        public string? title;
        public string? comment;
        public int new_flg;
        public string? package_name;

        /// <summary>
        /// new_flg is declared as a number, unlike the flags of Login.LoginData, which use
        /// Wire.Bool.
        /// </summary>
        internal static readonly MapRecordFormat<SimpleDramaMasterData> Format = RecordFormat.Map<SimpleDramaMasterData>()
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("title", Wire.String, r => r.title, (r, v) => r.title = v)
            .Field("comment", Wire.String, r => r.comment, (r, v) => r.comment = v)
            .Field("new_flg", Wire.Int, r => r.new_flg, (r, v) => r.new_flg = v)
            .Field("package_name", Wire.String, r => r.package_name, (r, v) => r.package_name = v);
    }
}
