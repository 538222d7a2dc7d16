/*
 * Describes a batch of two commands: the choice of a language and a status query. The choice has
 * no entry of its own in the answer, which carries only the user status.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Tells the server which language the user plays in.</summary>
public static class LanguageSelect
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AppType, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public LanguageSelectRequest? LanguageSelectRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        /// <summary>
        /// Takes the number that LanguageList gives as id, not the title or iso text of the
        /// language.
        /// </summary>
        public void SetLanguageId(int languageId) => LanguageSelectRequest!.language_id = WireText.Of(languageId);

        /// <summary>
        /// The choice is placed before the status query, and the order of the Items is the order in
        /// the sent array.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<LanguageSelectRequest>(), r => r.LanguageSelectRequest, (r, v) => r.LanguageSelectRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class LanguageSelectRequest
    {
        public string? id = ApiDefine.LanguageSelect;
        public string? language_id;

        internal static readonly MapRecordFormat<LanguageSelectRequest> Format = RecordFormat.Map<LanguageSelectRequest>()
            .CommandId(r => r.id)
            .Field("language_id", Wire.String, r => r.language_id, (r, v) => r.language_id = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;

        /// <summary>
        /// Keyed by the status command's id, so the entry is found by name although its command is
        /// second in the batch.
        /// </summary>
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
