/*
 * Describes the request for the texts of one language and the nested answer that holds them. The
 * request names the language by number; the answer leads from Response through I18NList, which
 * adds the language and a version, to a list of key and text pairs. Records with named fields are
 * maps, while each pair is a bare array.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The localisation texts of one language.</summary>
public static class I18nMaster
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public I18nMasterRequest? I18nMasterRequest = new();

        /// <summary>
        /// The number is sent as text, whereas I18NList gives language_id back as a number.
        /// </summary>
        public void SetLanguageId(int languageId) => I18nMasterRequest!.language_id = WireText.Of(languageId);

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<I18nMasterRequest>(), r => r.I18nMasterRequest, (r, v) => r.I18nMasterRequest = v);
    }

    public sealed class I18nMasterRequest
    {
        public string? id = ApiDefine.I18nMaster;
        public string? language_id;

        internal static readonly MapRecordFormat<I18nMasterRequest> Format = RecordFormat.Map<I18nMasterRequest>()
            .CommandId(r => r.id)
            .Field("language_id", Wire.String, r => r.language_id, (r, v) => r.language_id = v);
    }

    public sealed class Response
    {
        public I18NList? _070002;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.I18nMaster, Wire.Record<I18NList>(), r => r._070002, (r, v) => r._070002 = v);
    }

    public sealed class I18NList
    {
        public int language_id;
        public string? version;
        /// <summary>
        /// The list and its elements are both nullable, so code that builds a lookup from it has to
        /// skip null entries and those with a null key.
        /// </summary>
        public List<I18nMasterData?>? i18n;

        internal static readonly MapRecordFormat<I18NList> Format = RecordFormat.Map<I18NList>()
            .Field("language_id", Wire.Int, r => r.language_id, (r, v) => r.language_id = v)
            .Field("version", Wire.String, r => r.version, (r, v) => r.version = v)
            .Field("i18n", Wire.ListOfRecords<I18nMasterData>(), r => r.i18n, (r, v) => r.i18n = v);
    }

    /// <summary>One text, as a two-element array: key, then text.</summary>
    public sealed class I18nMasterData
    {
        public string? key;
        public string? text;

        /// <summary>
        /// Position alone tells the two strings apart: ["ok", "Fine"] gives key "ok" and text
        /// "Fine". Swapping the Items would still decode without a type mismatch, but with every
        /// key and text exchanged.
        /// </summary>
        internal static readonly ArrayRecordFormat<I18nMasterData> Format = RecordFormat.Array<I18nMasterData>()
            .Item(Wire.String, r => r.key, (r, v) => r.key = v)
            .Item(Wire.String, r => r.text, (r, v) => r.text = v);
    }
}
