/*
 * Describes the start-up batch and its combined answer. A caller creates a Request, in which
 * twelve of the thirteen commands already exist, fills in account, package, constants version and
 * application type, and may attach analytics text as the thirteenth. Several commands and records
 * come from UserStatus, LanguageList, ShopProducts, DramaData and Analytics, so changes there show
 * up here. The batch is positional, but the answer is a map: each result is found under its
 * command id and is kept in a nullable member of Response.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The start-up call: one batch of thirteen commands, one answer with everything the menu needs.</summary>
public static class Login
{
    public static readonly string[] RequiredHeaders =
    [
        HeaderParameter.VersionCheck, HeaderParameter.AppVersion, HeaderParameter.OsType, HeaderParameter.CountryCode,
        HeaderParameter.DeviceName, HeaderParameter.Referrer, HeaderParameter.AppType, HeaderParameter.PackageName,
        HeaderParameter.AdId, HeaderParameter.Analytics,
    ];

    public sealed class Request : IAnalyticsRequest
    {
        /// <summary>
        /// The setters expect these commands to be present: replacing one by null makes the setter
        /// that uses it throw a NullReferenceException.
        /// </summary>
        public LoginRequest? LoginRequest = new();
        public DramaDetailRequest? DramaDetailRequest = new();
        public AdUrlRequest? AdUrlRequest = new();
        public ConstantsRequest? ConstantsRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();
        public MinigameStatusRequest? MinigameStatusRequest = new();
        public LanguageList.LanguageRequest? LanguageRequest = new();
        public ShopProducts.ProductsListRequest? ProductsListRequest = new();
        public ShopProducts.ExchangeListRequest? ExchangeListRequest = new();
        public InviteRequest? InviteRequest = new();
        public VideoBonusRequest? VideoBonusRequest = new();
        public AnnouncementsRequest? AnnouncementsRequest = new();
        /// <summary>
        /// Starts as null, unlike the twelve commands above, and stays so until AttachAnalytics is
        /// called; a login without queued records is thus a normal state.
        /// </summary>
        public Analytics.AnalyticsRequest? AnalyticsRequest;

        /// <summary>
        /// Stored as given, so null is accepted and leaves the command without an account.
        /// </summary>
        public void SetAccountId(string? accountId) => LoginRequest!.account_id = accountId;

        /// <summary>The package goes to the drama detail and the invitation commands alike.</summary>
        public void SetPackageName(string? packageName)
        {
            // Both commands have to name the same package, or the drama detail and the invitation
            // in one answer would belong to different applications.
            DramaDetailRequest!.package_name = packageName;
            InviteRequest!.package_name = packageName;
        }

        /// <summary>
        /// Stored unchanged. The constants come back as a plain string map in _010006, with no
        /// separate version member beside it.
        /// </summary>
        public void SetConstantsVersion(string? version) => ConstantsRequest!.version = version;

        /// <summary>
        /// Fills the language query borrowed from LanguageList; without this call its app_type_id
        /// is null.
        /// </summary>
        public void SetAppTypeId(int appType) => LanguageRequest!.app_type_id = WireText.Of(appType);

        /// <summary>
        /// Builds a new command on each call, so a second call replaces the first text and does not
        /// add to it. Join the records into one text before calling.
        /// </summary>
        public void AttachAnalytics(string json) => AnalyticsRequest = new Analytics.AnalyticsRequest(json);

        /// <summary>
        /// The order of the Items is the order of the array. Analytics has to stay last, since
        /// IAnalyticsRequest promises that position, so a new command belongs before it. A new
        /// command also needs a member above and, if its result is wanted, a field in
        /// Response.Format.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<LoginRequest>(), r => r.LoginRequest, (r, v) => r.LoginRequest = v)
            .Item(Wire.Record<DramaDetailRequest>(), r => r.DramaDetailRequest, (r, v) => r.DramaDetailRequest = v)
            .Item(Wire.Record<AdUrlRequest>(), r => r.AdUrlRequest, (r, v) => r.AdUrlRequest = v)
            .Item(Wire.Record<ConstantsRequest>(), r => r.ConstantsRequest, (r, v) => r.ConstantsRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v)
            .Item(Wire.Record<MinigameStatusRequest>(), r => r.MinigameStatusRequest, (r, v) => r.MinigameStatusRequest = v)
            .Item(Wire.Record<LanguageList.LanguageRequest>(), r => r.LanguageRequest, (r, v) => r.LanguageRequest = v)
            .Item(Wire.Record<ShopProducts.ProductsListRequest>(), r => r.ProductsListRequest, (r, v) => r.ProductsListRequest = v)
            .Item(Wire.Record<ShopProducts.ExchangeListRequest>(), r => r.ExchangeListRequest, (r, v) => r.ExchangeListRequest = v)
            .Item(Wire.Record<InviteRequest>(), r => r.InviteRequest, (r, v) => r.InviteRequest = v)
            .Item(Wire.Record<VideoBonusRequest>(), r => r.VideoBonusRequest, (r, v) => r.VideoBonusRequest = v)
            .Item(Wire.Record<AnnouncementsRequest>(), r => r.AnnouncementsRequest, (r, v) => r.AnnouncementsRequest = v)
            .Item(Wire.Record<Analytics.AnalyticsRequest>(), r => r.AnalyticsRequest, (r, v) => r.AnalyticsRequest = v);
    }

    public sealed class LoginRequest
    {
        public string? id = ApiDefine.Login;
        public string? account_id;

        internal static readonly MapRecordFormat<LoginRequest> Format = RecordFormat.Map<LoginRequest>()
            .CommandId(r => r.id)
            .Field("account_id", Wire.String, r => r.account_id, (r, v) => r.account_id = v);
    }

    /// <summary>
    /// Shares its one input, the package name, with InviteRequest; SetPackageName is what keeps the
    /// two equal.
    /// </summary>
    public sealed class DramaDetailRequest
    {
        public string? id = ApiDefine.DramaDetail;
        public string? package_name;

        internal static readonly MapRecordFormat<DramaDetailRequest> Format = RecordFormat.Map<DramaDetailRequest>()
            .CommandId(r => r.id)
            .Field("package_name", Wire.String, r => r.package_name, (r, v) => r.package_name = v);
    }

    /// <summary>
    /// Has no input beyond its id. Its answer is AdDataList, a list of complete banners and not a
    /// single address.
    /// </summary>
    public sealed class AdUrlRequest
    {
        public string? id = ApiDefine.AdUrl;

        internal static readonly MapRecordFormat<AdUrlRequest> Format = RecordFormat.Map<AdUrlRequest>()
            .CommandId(r => r.id);
    }

    /// <summary>
    /// The only command in this batch with a version field.
    /// </summary>
    public sealed class ConstantsRequest
    {
        public string? id = ApiDefine.Constants;
        public string? version;

        internal static readonly MapRecordFormat<ConstantsRequest> Format = RecordFormat.Map<ConstantsRequest>()
            .CommandId(r => r.id)
            .Field("version", Wire.String, r => r.version, (r, v) => r.version = v);
    }

    /// <summary>
    /// A separate command from DramaDetailRequest although both have the same fields, because the
    /// id decides which result comes back: InviteData for this one, a drama record for the other.
    /// </summary>
    public sealed class InviteRequest
    {
        public string? id = ApiDefine.Invite;
        public string? package_name;

        internal static readonly MapRecordFormat<InviteRequest> Format = RecordFormat.Map<InviteRequest>()
            .CommandId(r => r.id)
            .Field("package_name", Wire.String, r => r.package_name, (r, v) => r.package_name = v);
    }

    /// <summary>
    /// The id is the whole command, so there is nothing to set before sending; MinigameStatus
    /// receives the result.
    /// </summary>
    public sealed class MinigameStatusRequest
    {
        public string? id = ApiDefine.MinigameStatus;

        internal static readonly MapRecordFormat<MinigameStatusRequest> Format = RecordFormat.Map<MinigameStatusRequest>()
            .CommandId(r => r.id);
    }

    /// <summary>
    /// Also consists of its id alone; the result is read as VideoBonus under the same ApiDefine
    /// constant.
    /// </summary>
    public sealed class VideoBonusRequest
    {
        public string? id = ApiDefine.LoginVideoBonus;

        internal static readonly MapRecordFormat<VideoBonusRequest> Format = RecordFormat.Map<VideoBonusRequest>()
            .CommandId(r => r.id);
    }

    /// <summary>
    /// No input is needed; the result is a list, so several announcements can arrive for this one
    /// command.
    /// </summary>
    public sealed class AnnouncementsRequest
    {
        public string? id = ApiDefine.Announcements;

        internal static readonly MapRecordFormat<AnnouncementsRequest> Format = RecordFormat.Map<AnnouncementsRequest>()
            .CommandId(r => r.id);
    }

    /// <summary>No batch carries it; the answer's "020004" entry is still read.</summary>
    public sealed class DramaListRequest
    {
        public string? id = ApiDefine.DramaList;

        internal static readonly MapRecordFormat<DramaListRequest> Format = RecordFormat.Map<DramaListRequest>()
            .CommandId(r => r.id);
    }

    /// <summary>The login answer; the acknowledged analytics ids of its base come last.</summary>
    public sealed class Response : Analytics.Response
    {
        /// <summary>
        /// These members have no initializers and are null until their entry is assigned. One
        /// absent result does not stop the others from being read through their own members, so
        /// test each one separately.
        /// </summary>
        public LoginData? _010001;
        public AdDataList? _010004;
        public DramaList? _020004;
        /// <summary>
        /// One drama, the one for the package that SetPackageName put into the request, in the same
        /// record type that DramaList uses for its dmd_list.
        /// </summary>
        public DramaData.DramaMasterData? _020001;
        public InviteData? _010005;
        /// <summary>
        /// The server's constants by name. All values arrive as strings and can be null, so a
        /// reader has to parse numbers and supply its own fallback.
        /// </summary>
        public Dictionary<string, string?>? _010006;
        public MinigameStatus? _013003;
        public VideoBonus? _010007;
        public List<Announcement?>? _010008;
        /// <summary>
        /// Same records as the answer of LanguageList, so code that handles that list can take this
        /// one too.
        /// </summary>
        public List<LanguageList.LanguageMasterData?>? _070001;
        /// <summary>
        /// The two shop lists are separate entries with different record types: products here,
        /// exchange offers in the next member.
        /// </summary>
        public List<ShopProducts.ShopProductMasterData?>? _060001;
        public List<ShopProducts.ExchangeProductMasterData?>? _060002;
        public UserStatus.UserStatusData? _050001;

        /// <summary>
        /// Hides the Format of the base class, hence the new modifier. A static field is chosen by
        /// the type named in the code, so Login.Response.Format and Analytics.Response.Format are
        /// different objects. The fields of the base are not taken over by themselves, which is why
        /// _011002 is listed again at the end; dropping that line would lose the acknowledged
        /// analytics ids of a login.
        /// </summary>
        internal static new readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.Login, Wire.Record<LoginData>(), r => r._010001, (r, v) => r._010001 = v)
            .Field(ApiDefine.AdUrl, Wire.Record<AdDataList>(), r => r._010004, (r, v) => r._010004 = v)
            .Field(ApiDefine.DramaList, Wire.Record<DramaList>(), r => r._020004, (r, v) => r._020004 = v)
            .Field(ApiDefine.DramaDetail, Wire.Record<DramaData.DramaMasterData>(), r => r._020001, (r, v) => r._020001 = v)
            .Field(ApiDefine.Invite, Wire.Record<InviteData>(), r => r._010005, (r, v) => r._010005 = v)
            .Field(ApiDefine.Constants, Wire.StringMap, r => r._010006, (r, v) => r._010006 = v)
            .Field(ApiDefine.MinigameStatus, Wire.Record<MinigameStatus>(), r => r._013003, (r, v) => r._013003 = v)
            .Field(ApiDefine.LoginVideoBonus, Wire.Record<VideoBonus>(), r => r._010007, (r, v) => r._010007 = v)
            .Field(ApiDefine.Announcements, Wire.ListOfRecords<Announcement>(), r => r._010008, (r, v) => r._010008 = v)
            .Field(ApiDefine.LanguageList, Wire.ListOfRecords<LanguageList.LanguageMasterData>(), r => r._070001, (r, v) => r._070001 = v)
            .Field(ApiDefine.ProductsList, Wire.ListOfRecords<ShopProducts.ShopProductMasterData>(), r => r._060001, (r, v) => r._060001 = v)
            .Field(ApiDefine.ExchangeList, Wire.ListOfRecords<ShopProducts.ExchangeProductMasterData>(), r => r._060002, (r, v) => r._060002 = v)
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v)
            .Field(ApiDefine.Analytics, Wire.StringList, r => r._011002, (r, v) => r._011002 = v);
    }

    /// <summary>
    /// The flags are non-nullable and read false when nothing was assigned, so false cannot be told
    /// from a missing value; bonus can be null, which stands for no bonus data at all.
    /// </summary>
    public sealed class LoginData
    {
        public BonusData? bonus;
        public bool isNewUser;
        public bool isPayingUser;

        internal static readonly MapRecordFormat<LoginData> Format = RecordFormat.Map<LoginData>()
            .Field("bonus", Wire.Record<BonusData>(), r => r.bonus, (r, v) => r.bonus = v)
            .Field("isNewUser", Wire.Bool, r => r.isNewUser, (r, v) => r.isNewUser = v)
            .Field("isPayingUser", Wire.Bool, r => r.isPayingUser, (r, v) => r.isPayingUser = v);
    }

    /// <summary>
    /// Two plain amounts that default to 0. A BonusData with zeros and a null bonus in LoginData
    /// are different states, so check for null before reading the amounts.
    /// </summary>
    public sealed class BonusData
    {
        public int ticket;
        public int ruby;

        internal static readonly MapRecordFormat<BonusData> Format = RecordFormat.Map<BonusData>()
            .Field("ticket", Wire.Int, r => r.ticket, (r, v) => r.ticket = v)
            .Field("ruby", Wire.Int, r => r.ruby, (r, v) => r.ruby = v);
    }

    public sealed class AdDataList
    {
        public List<AdData?>? dramas;

        /// <summary>
        /// The key "dramas" holds ad banners, not drama records: its elements are AdData with an
        /// image, a url and a weight.
        /// </summary>
        internal static readonly MapRecordFormat<AdDataList> Format = RecordFormat.Map<AdDataList>()
            .Field("dramas", Wire.ListOfRecords<AdData>(), r => r.dramas, (r, v) => r.dramas = v);
    }

    /// <summary>A house ad banner; one built here starts with no placements, a decoded one without "at" has none at all.</summary>
    public sealed class AdData
    {
        public string? url;
        public string? image;
        public string? package_name;
        public int weight;
        /// <summary>
        /// The initializer matters only to code that creates a banner itself. For a decoded banner,
        /// test the list for null before searching it.
        /// </summary>
        public List<string?>? at = new();

        internal static readonly MapRecordFormat<AdData> Format = RecordFormat.Map<AdData>()
            .Field("url", Wire.String, r => r.url, (r, v) => r.url = v)
            .Field("image", Wire.String, r => r.image, (r, v) => r.image = v)
            .Field("package_name", Wire.String, r => r.package_name, (r, v) => r.package_name = v)
            .Field("weight", Wire.Int, r => r.weight, (r, v) => r.weight = v)
            .Field("at", Wire.StringList, r => r.at, (r, v) => r.at = v);
    }

    /// <summary>
    /// Holds the groups and the drama records side by side. Nothing in these records joins them, so
    /// code that wants the dramas of a group has to match them itself.
    /// </summary>
    public sealed class DramaList
    {
        public List<DramaGroupData?>? drama_group;
        public List<DramaData.DramaMasterData?>? dmd_list;

        internal static readonly MapRecordFormat<DramaList> Format = RecordFormat.Map<DramaList>()
            .Field("drama_group", Wire.ListOfRecords<DramaGroupData>(), r => r.drama_group, (r, v) => r.drama_group = v)
            .Field("dmd_list", Wire.ListOfRecords<DramaData.DramaMasterData>(), r => r.dmd_list, (r, v) => r.dmd_list = v);
    }

    public sealed class DramaGroupData
    {
        public string? name;
        public int type;
        /// <summary>
        /// A list of maps from text to number, where the list and each map can be null. The banners
        /// of a group are read in this loose form and not as DramaBannerData, so values are looked
        /// up by key.
        /// </summary>
        public List<Dictionary<string, int>?>? banner_list;

        internal static readonly MapRecordFormat<DramaGroupData> Format = RecordFormat.Map<DramaGroupData>()
            .Field("name", Wire.String, r => r.name, (r, v) => r.name = v)
            .Field("type", Wire.Int, r => r.type, (r, v) => r.type = v)
            .Field("banner_list", Wire.StringIntMapList, r => r.banner_list, (r, v) => r.banner_list = v);
    }

    /// <summary>Its members live in memory only: it travels as an empty array, and reading skips whatever it holds.</summary>
    public sealed class DramaBannerData
    {
        /// <summary>
        /// Setting this or image has no effect on what is written, because Format declares no
        /// Items; two banners with different values produce the same empty array.
        /// </summary>
        public int drama_id;
        public string? image;

        internal static readonly ArrayRecordFormat<DramaBannerData> Format = RecordFormat.Array<DramaBannerData>();
    }

    /// <summary>
    /// Takes the answer to InviteRequest. All four texts can be null, and referrer is a string map
    /// whose values can be null as well.
    /// </summary>
    public sealed class InviteData
    {
        public string? title;
        public string? message;
        public string? action_text;
        public string? deeplink;
        public Dictionary<string, string?>? referrer;

        internal static readonly MapRecordFormat<InviteData> Format = RecordFormat.Map<InviteData>()
            .Field("title", Wire.String, r => r.title, (r, v) => r.title = v)
            .Field("message", Wire.String, r => r.message, (r, v) => r.message = v)
            .Field("action_text", Wire.String, r => r.action_text, (r, v) => r.action_text = v)
            .Field("deeplink", Wire.String, r => r.deeplink, (r, v) => r.deeplink = v)
            .Field("referrer", Wire.StringMap, r => r.referrer, (r, v) => r.referrer = v);
    }

    /// <summary>
    /// Availability comes as a flag and a time in two independent fields; neither is computed from
    /// the other here.
    /// </summary>
    public sealed class MinigameStatus
    {
        public string? game;
        public bool badge;
        public bool is_available;

        /// <summary>Unix seconds (UTC); see <see cref="UnixTime"/> for differences.</summary>
        public int available_at;

        /// <summary>
        /// available_at is read as a whole number of seconds and stays 0 when not assigned, which
        /// as a Unix time is the start of 1970 and not a moment to count down to.
        /// </summary>
        internal static readonly MapRecordFormat<MinigameStatus> Format = RecordFormat.Map<MinigameStatus>()
            .Field("game", Wire.String, r => r.game, (r, v) => r.game = v)
            .Field("badge", Wire.Bool, r => r.badge, (r, v) => r.badge = v)
            .Field("is_available", Wire.Bool, r => r.is_available, (r, v) => r.is_available = v)
            .Field("available_at", Wire.Int, r => r.available_at, (r, v) => r.available_at = v);
    }

    /// <summary>The rewarded-video bonus; one built here names the platform's rewarded-video service, a decoded one what the server said.</summary>
    public sealed class VideoBonus
    {
        /// <summary>The name of this client's rewarded-video service.</summary>
        public const string DefaultNetwork = "rewarded-video";

        public int bonus;
        /// <summary>
        /// Holds the name of a video service in spite of the member's name: new VideoBonus() has
        /// "rewarded-video" here. Changing the constant changes that starting value and anything
        /// compared with it, but not what the server sends.
        /// </summary>
        public string? deeplink = DefaultNetwork;

        internal static readonly MapRecordFormat<VideoBonus> Format = RecordFormat.Map<VideoBonus>()
            .Field("bonus", Wire.Int, r => r.bonus, (r, v) => r.bonus = v)
            .Field("deeplink", Wire.String, r => r.deeplink, (r, v) => r.deeplink = v);
    }

    /// <summary>
    /// The trigger and the action are each split into two strings, trigger_type with trigger_param
    /// and action_key with action_param. None of them is checked against a known set while reading,
    /// so code that acts on an announcement has to cope with null and with values it does not know.
    /// </summary>
    public sealed class Announcement
    {
        public int id;
        public string? title_key;
        public string? text_key;
        public string? image_url;
        public string? trigger_type;
        public string? trigger_param;
        public string? action_key;
        public string? action_param;

        /// <summary>
        /// Keys are matched by name, so the order of these lines does not affect reading, but each
        /// text has to equal the server's key exactly; a misspelt one leaves its member null
        /// without a type mismatch.
        /// </summary>
        internal static readonly MapRecordFormat<Announcement> Format = RecordFormat.Map<Announcement>()
            .Field("id", Wire.Int, r => r.id, (r, v) => r.id = v)
            .Field("title_key", Wire.String, r => r.title_key, (r, v) => r.title_key = v)
            .Field("text_key", Wire.String, r => r.text_key, (r, v) => r.text_key = v)
            .Field("image_url", Wire.String, r => r.image_url, (r, v) => r.image_url = v)
            .Field("trigger_type", Wire.String, r => r.trigger_type, (r, v) => r.trigger_type = v)
            .Field("trigger_param", Wire.String, r => r.trigger_param, (r, v) => r.trigger_param = v)
            .Field("action_key", Wire.String, r => r.action_key, (r, v) => r.action_key = v)
            .Field("action_param", Wire.String, r => r.action_param, (r, v) => r.action_param = v);
    }
}
