/*
 * Describes the query for the languages on offer, filtered by nothing but an application type. The
 * batch has a single command, and the answer is a list of language records under that command's
 * id. Login reuses both the command and the record type, so a change to either also changes the
 * start-up call.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The languages the server offers; its command also rides in the login batch.</summary>
public static class LanguageList
{
    public static readonly string[] RequiredHeaders =
        [HeaderParameter.VersionCheck, HeaderParameter.AppType, HeaderParameter.PackageName, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public LanguageRequest? LanguageRequest = new();

        /// <summary>
        /// Login.Request has a setter of the same name for its own copy of this command; the two
        /// requests share the type but not the instance.
        /// </summary>
        public void SetAppTypeId(int appType) => LanguageRequest!.app_type_id = WireText.Of(appType);

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<LanguageRequest>(), r => r.LanguageRequest, (r, v) => r.LanguageRequest = v);
    }

    public sealed class LanguageRequest
    {
        public string? id = ApiDefine.LanguageList;
        public string? app_type_id;

        internal static readonly MapRecordFormat<LanguageRequest> Format = RecordFormat.Map<LanguageRequest>()
            .CommandId(r => r.id)
            .Field("app_type_id", Wire.String, r => r.app_type_id, (r, v) => r.app_type_id = v);
    }

    public sealed class Response
    {
        public List<LanguageMasterData?>? _070001;

        /// <summary>
        /// The same ApiDefine constant serves as the request's command id and as the answer's key,
        /// which is how the list is matched to its command.
        /// </summary>
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.LanguageList, Wire.ListOfRecords<LanguageMasterData>(), r => r._070001, (r, v) => r._070001 = v);
    }

    /// <summary>One language: the server knows it by id, the application by title.</summary>
    public sealed class LanguageMasterData
    {
        /// <summary>
        /// Unlike id on the request classes, this is a language number and not a command id, so it
        /// is declared as an ordinary field with a setter.
        /// </summary>
        public int id;
        public string? title;
        public string? version;
        public string? iso;

        internal static readonly MapRecordFormat<LanguageMasterData> Format = RecordFormat.Map<LanguageMasterData>()
            .Field("id", Wire.Int, r => r.id, (r, v) => r.id = v)
            .Field("title", Wire.String, r => r.title, (r, v) => r.title = v)
            .Field("version", Wire.String, r => r.version, (r, v) => r.version = v)
            .Field("iso", Wire.String, r => r.iso, (r, v) => r.iso = v);
    }
}
