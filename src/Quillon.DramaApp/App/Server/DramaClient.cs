/*
 * Signs the user in, loads the drama and keeps the state that the class answers from. SetLanguage
 * must name a listed language before Login, and the list comes from DownloadLanguageList or an
 * earlier login. Login stores the answer's tables, then either reuses the cached drama, when its
 * hash equals the manifest's, or goes through DownloadDrama: manifest, resources list, drama
 * record, cache file, final callback. Texts, constants and drama are cached through ReadRecord and
 * SaveRecord, which log problems instead of failing the operation. The fields are shared without
 * locks, so calls and callbacks belong on one thread.
 */
using System.Globalization;
using System.Reflection;
using Quillon.Platform;
using Quillon.Player.Legacy;
using Quillon.Player.Legacy.ServerProtocol;
using Quillon.Player.Resources;
using Api = Quillon.Player.Legacy.DramaClient;
using LoginApi = Quillon.Player.Legacy.ServerProtocol.Login;
using WireStatus = Quillon.Player.Legacy.ServerProtocol.UserStatus;
using DramaRecord = Quillon.Player.Drama.DramaData;
using DramaMaster = Quillon.Player.Legacy.ServerProtocol.DramaData;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The application's one way to the game server: turns the API client's batches into application records,
/// remembers what the login said and keeps the drama, constants and texts caches.
/// Every operation ends with exactly one of its two callbacks, on the main thread.
/// </summary>
public sealed partial class DramaClient
{
    /// <summary>
    /// Holds the texts of one language with its id and version; downloading another language
    /// overwrites it.
    /// </summary>
    public const string LangFileName = "lang.dat";
    /// <summary>
    /// Holds the parsed drama, its asset map and choice metrics; usable only while its hash equals
    /// that of the login's manifest.
    /// </summary>
    public const string DramaFileName = "drama.dat";
    /// <summary>
    /// Holds the server's raw table, whose "constants_version" entry is sent with the next login.
    /// </summary>
    public const string ConstantsFileName = "const.dat";

    /// <summary>Package names of sibling editions that collect no choice metrics; a build setting.</summary>
    public static string[] SiblingEditionPackages { get; set; } = [];

    private readonly Api apiClient;
    private readonly IAnalyticsSender? analytics;
    private readonly UserdataStore? store;

    /// <summary>
    /// The title from the language list, not an ISO code or an id.
    /// </summary>
    private string? language;
    /// <summary>
    /// Never null: the constructor and Login both turn null into the empty string.
    /// </summary>
    private string packageName;
    /// <summary>
    /// Stays -1 until a login succeeds.
    /// </summary>
    private int dramaId = -1;
    private int dramaSerial = -1;
    /// <summary>
    /// The value 2 selects the male texts and links, other values the female ones, unless the
    /// package prefix decides first.
    /// </summary>
    private int dramaSex;
    private List<DramaMaster.EpisodeMasterData?>? episodeList;
    private List<ShopProducts.ShopProductMasterData?>? shopProductList;
    private List<ShopProducts.ExchangeProductMasterData?>? exchangeList;
    private List<LoginApi.AdData?>? adBannerList;
    /// <summary>
    /// Built from the drama's asset map, so it must be cleared whenever that map may change; null
    /// means it has to be requested.
    /// </summary>
    private List<ResourceInfo>? resources;
    private List<LocalProductData>? localProducts;
    /// <summary>
    /// Comes from the cache file until a login answer brings a newer table.
    /// </summary>
    private Dictionary<string, string?>? constantsTable;
    /// <summary>
    /// Maps titles to ids and back, so both SetLanguage and ConvertUserStatus depend on it.
    /// </summary>
    private List<LanguageList.LanguageMasterData?>? languageList;
    /// <summary>
    /// Read from the cache file on first use; RequestI18N compares language id and version before
    /// it reuses the texts.
    /// </summary>
    private global::Data.I18NData? i18n;
    private string? userId;
    private int saveSequence;
    /// <summary>
    /// Set in two steps during a download: first hash and assets, then the drama itself once it has
    /// been parsed.
    /// </summary>
    private global::Data.DramaData? dramaData;

    /// <summary>
    /// The runtime runs this before the first instance is made or static member is used, so
    /// registration precedes every read and write of a cache file here.
    /// </summary>
    static DramaClient() => AppRecords.EnsureRegistered();

    /// <summary>The facade over a new API client to the configured server, signing in with the device identifiers.</summary>
    public DramaClient(string packageName, string uuid, string guid, IAnalyticsSender? analytics)
        : this(packageName, analytics, null, adaptor => new Api(packageName,
            ProjectConfig.GetClientValue1() ?? "", ProjectConfig.GetClientValue2() ?? "", "2", ProjectConfig.GetClientValue3() ?? "",
            uuid, guid, DeviceUtil.GetVersionName(), adaptor, Api.AppKind.Kind0))
    {
    }

    /// <summary>
    /// The facade over an API client that <paramref name="makeClient"/> builds around the analytics adaptor;
    /// <paramref name="store"/> holds the cache files (none: the application's user data).
    /// </summary>
    public DramaClient(string? packageName, IAnalyticsSender? analytics, UserdataStore? store, Func<Api.IAnalyticsDelegate?, Api> makeClient)
    {
        ArgumentNullException.ThrowIfNull(makeClient);
        this.packageName = packageName ?? "";
        this.analytics = analytics;
        this.store = store;
        // Without analytics the factory receives null, so makeClient has to accept that.
        apiClient = makeClient(analytics is null ? null : new AnalyticsAdaptor(analytics));
    }

    public Api ApiClient => apiClient;

    /// <summary>The user id of the last login.</summary>
    public string? UserId => userId;

    /// <summary>The current language's title.</summary>
    public string? Language => language;

    public MaintenanceHandler OnMaintenance
    {
        // The lambda converts between two delegate types; null is passed on as null, which removes
        // the handler.
        set => apiClient.MaintenanceHandler = value is null ? null : (till, link, linkRu) => value(till, link, linkRu);
    }

    public void SetOnForceUpdate(Action? onForceUpdate) => apiClient.ForceUpdateHandler = onForceUpdate;

    // ---- login ----

    public void Login(string? userName, string? packageName, string? referrer,
        Action<DramaRecord, Constants, LoginData, UserStatus?> onFinished, Action<string> onFailure)
    {
        if (language is null)
        {
            onFailure("Language not set before login");
            return;
        }
        // no package counts as the empty one, so the re-selection below cannot repeat forever
        packageName ??= "";
        if (packageName != this.packageName)
        {
            // another edition in the same installation: the server learns the language for it first
            this.packageName = packageName;
            // The field was changed first, so the repeated Login finds equal names and goes on.
            // From "a" to "b" this runs one language selection and then one login request.
            SetLanguage(language, () => Login(userName, packageName, referrer, onFinished, onFailure), onFailure);
            return;
        }
        // The list belongs to the previous login's assets; if it stayed, DownloadResourcesList
        // would return it for a new drama.
        resources = null;
        constantsTable ??= ReadRecord<Dictionary<string, string?>>(ConstantsFileName);
        // Sends "0" when there is no table, no version entry or a null one.
        var version = constantsTable is not null && constantsTable.TryGetValue("constants_version", out var v) && v is not null ? v : "0";
        apiClient.RequestLogin(userName, packageName, referrer, version, DeviceUtil.GetDeviceName(), DeviceUtil.GetCountryCode(),
            answer => OnLogin(answer!, packageName, onFinished, onFailure), onFailure);
    }

    /// <summary>
    /// Stores all the login's tables before the drama is looked at, because the later steps read
    /// them: DownloadResourcesList needs dramaId, the default name needs dramaSex and the status
    /// needs languageList.
    /// </summary>
    private void OnLogin(LoginApi.Response answer, string loginPackage,
        Action<DramaRecord, Constants, LoginData, UserStatus?> onFinished, Action<string> onFailure)
    {
        userId = answer._050001?.identifier;
        CrashReport.SetUserID(userId);
        packageName = loginPackage;
        var detail = answer._020001!;
        dramaId = detail.drama_id;
        dramaSerial = detail.serial;
        episodeList = detail.episode_list;
        dramaSex = (int)detail.sex;
        shopProductList = answer._060001;
        exchangeList = answer._060002;
        adBannerList = answer._010004?.dramas;
        languageList = answer._070001;
        // Only the first manifest is used, so the answer must list at least one.
        var manifestInfo = detail.manifest_list![0]!;

        var loginData = MakeLoginData(answer);
        // The server's table replaces the cached one as a whole; an answer without a table leaves
        // the cached values in force.
        if (answer._010006 is { } table)
        {
            constantsTable = table;
            // A table without a version is used in memory but not written to the file.
            if (table.ContainsKey("constants_version"))
                SaveRecord(ConstantsFileName, table);
        }
        var constants = MakeConstants(constantsTable);
        // The shared end of the cached and the downloaded path. It may run only once dramaData
        // holds a parsed drama.
        void Finish() => onFinished(dramaData!.drama!, constants, loginData, ConvertUserStatus(answer._050001));

        var cached = ReadRecord<global::Data.DramaData>(DramaFileName);
        // The file must be complete and match the manifest: a cached hash "a1" against a manifest
        // hash "a1" skips the download, against "b2" it does not.
        if (cached is { assets: not null, drama: not null } && cached.hash == manifestInfo.hash)
        {
            dramaData = cached;
            Finish();
            return;
        }
        DownloadDrama(manifestInfo, Finish, onFailure);
    }

    /// <summary>
    /// Parts the answer leaves out become 0 or false, and without a minigame record its name stays
    /// null.
    /// </summary>
    private static LoginData MakeLoginData(LoginApi.Response answer)
    {
        var data = new LoginData
        {
            loginBonusTicket = answer._010001?.bonus?.ticket ?? 0,
            loginBonusRuby = answer._010001?.bonus?.ruby ?? 0,
            isPayingUser = answer._010001?.isPayingUser ?? false,
            videoBonus = answer._010007?.bonus ?? 0,
        };
        if (answer._013003 is { } game)
        {
            data.minigameName = game.game;
            // Turns the server's yes or no into a badge count of 1 or 0.
            data.minigameBadge = game.badge ? 1 : 0;
            data.minigameAvailable = game.is_available;
            data.minigameAvailableAt = game.available_at;
        }
        // A missing list stays null, while null entries inside a list are dropped.
        data.announcements = answer._010008?.OfType<LoginApi.Announcement>().Select(a => new Announcement
        {
            id = a.id, titleKey = a.title_key, textKey = a.text_key, imageUrl = a.image_url, triggerType = a.trigger_type,
            triggerParam = a.trigger_param, actionKey = a.action_key, actionParam = a.action_param,
        }).ToList();
        return data;
    }

    /// <summary>The constants with the table's values where they parse, the defaults elsewhere.</summary>
    public static Constants MakeConstants(IReadOnlyDictionary<string, string?>? table)
    {
        var constants = new Constants();
        if (table is null)
            return constants;
        // Reflection finds the fields, so a new constant needs only a public field with a Name
        // attribute, provided its type is int, float or string; other types keep their default.
        foreach (var field in typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<NameAttribute>() is not { } name || !table.TryGetValue(name.Name, out var text) || text is null)
                continue;
            // Parsing ignores the device's culture: "1.5" sets appOpenTimeout to 1.5 everywhere.
            // The same text is no valid int, so maxNameSize would keep its 10.
            if (field.FieldType == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                field.SetValue(constants, i);
            else if (field.FieldType == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                field.SetValue(constants, f);
            else if (field.FieldType == typeof(string))
                field.SetValue(constants, text);
        }
        return constants;
    }

    /// <summary>
    /// A chain of callbacks in which each step either starts the next or calls onFailure and stops;
    /// finish runs only at the end of LoadDramaRecord.
    /// </summary>
    private void DownloadDrama(ArchivedManifest.ManifestData manifestInfo, Action finish, Action<string> onFailure)
    {
        var hash = manifestInfo.hash ?? "";
        // The manifest is the provider's single resource, with its hash serving as its name too,
        // which is why LoadText below asks for it by hash.
        var manifestProvider = new ProductionResProvider(
            [new ProductionResProvider.ResourceInfo(hash, hash, manifestInfo.url ?? "", manifestInfo.key)], true, null, null);
        ResourcesProvider.LoadText(manifestProvider, hash, text =>
        {
            if (string.IsNullOrEmpty(text))
            {
                onFailure("CDN_ERROR");
                return;
            }
            if (Manifest.Parse(text) is not { } manifest)
            {
                onFailure("Unable to parse manifest");
                return;
            }
            // Assigned before the drama is loaded because DownloadResourcesList takes the hashes
            // to request from these assets.
            dramaData = new global::Data.DramaData
            {
                // The hash is saved with the record so that the next login can compare it. For a
                // sibling edition choiceMetrics is null, which turns CollectChoiceMetrics off; an
                // empty map turns it on.
                hash = hash,
                assets = AssetMap(manifest),
                choiceMetrics = SiblingEditionPackages.Contains(packageName) ? null : new Dictionary<string, Dictionary<string, string>>(),
            };
            // This is the drama's path among the assets, not a link; the resources list supplies
            // the link and key.
            var dramaFile = manifest.data;
            if (string.IsNullOrEmpty(dramaFile))
            {
                onFailure("Drama data must be converted first.");
                return;
            }
            DownloadResourcesList(list =>
            {
                if (list is null)
                {
                    onFailure("Unable to download resources list");
                    return;
                }
                // Names in the list are asset paths. An asset whose hash the server did not return
                // is missing from the list and ends here as a failure.
                var entry = list.FirstOrDefault(r => r.name == dramaFile);
                if (entry is null)
                {
                    onFailure("Unable to find drama data asset.");
                    return;
                }
                LoadDramaRecord(entry, manifest, finish, onFailure);
            }, _ => onFailure("Unable to download resources list"));
        });
    }

    /// <summary>
    /// Maps path to hash. Assets lacking either are skipped, and for a repeated path the last hash
    /// wins.
    /// </summary>
    private static Dictionary<string, string> AssetMap(Manifest manifest)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in manifest.GetAllAssets())
        {
            if (asset.path is not null && asset.hash is not null)
                map[asset.path] = asset.hash;
        }
        return map;
    }

    private void LoadDramaRecord(ResourceInfo entry, Manifest manifest, Action finish, Action<string> onFailure)
    {
        var provider = new ProductionResProvider(
            [new ProductionResProvider.ResourceInfo(entry.name, entry.hash, entry.url ?? "", entry.key, false, entry.size)], true, null, null);
        // The buffer may be longer than the data, so size tells how many bytes count, and release
        // has to be called when reading is done.
        ResourcesProvider.LoadData(provider, entry.name, (bytes, size, release) =>
        {
            DramaRecord? drama;
            try
            {
                if (bytes is null)
                {
                    onFailure("CDN_ERROR");
                    return;
                }
                drama = ReadDrama(bytes, size);
            }
            finally
            {
                // The finally block also covers the early return and an exception. The buffer must
                // not be read after this point, so the drama is fully parsed before it.
                release?.Invoke();
            }
            if (drama is null)
            {
                onFailure("Unable to parse drama data");
                return;
            }
            // The name and metrics are filled in before saving, so the cached record already
            // carries them and a later login from the cache can skip both steps.
            dramaData!.drama = drama;
            SetDefaultPlayerName(drama);
            CollectChoiceMetrics(manifest, drama, dramaData.choiceMetrics);
            SaveRecord(DramaFileName, dramaData);
            finish();
        });
    }

    private static DramaRecord? ReadDrama(byte[] bytes, int size)
    {
        // Damaged data becomes a null result, which the caller reports as a parse failure; running
        // out of memory is let through.
        try
        {
            // The deserializer gets exactly the data: a buffer of 4096 bytes with size 3000 is
            // copied to an array of 3000, and a full buffer is used without copying.
            var exact = size == bytes.Length ? bytes : bytes.AsSpan(0, size).ToArray();
            return BinarySerializer.Deserialize<DramaRecord>(exact);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("drama data: " + e.Message);
            return null;
        }
    }

    private void SetDefaultPlayerName(DramaRecord drama)
    {
        // A name that came with the drama is kept; without texts the name stays empty.
        if (!string.IsNullOrEmpty(drama.defaultPlayerName) || GetI18N() is not { } texts)
            return;
        // Either condition alone, the prefix or dramaSex 2, selects the male name.
        var key = packageName.StartsWith("maris", StringComparison.Ordinal) || dramaSex == 2 ? "DEFAULT_MALE_NAME" : "DEFAULT_FEMALE_NAME";
        // Gives null when the texts lack the key.
        drama.defaultPlayerName = texts.GetValueOrDefault(key);
    }

    /// <summary>Each chapter's metrics by the drama chapter at the same position; a mismatch ends the pass, keeping what matched.</summary>
    internal static void CollectChoiceMetrics(Manifest manifest, DramaRecord drama, Dictionary<string, Dictionary<string, string>>? metrics)
    {
        if (metrics is null || manifest.episodes is null)
            return;
        for (var i = 0; i < manifest.episodes.Count; i++)
        {
            var chapters = manifest.episodes[i].chapters;
            // The null check sits in the loop condition, so an episode without chapters is passed
            // over and the next one is still read.
            for (var j = 0; chapters is not null && j < chapters.Count; j++)
            {
                // Chapters without metrics are skipped before positions are compared, so a
                // mismatch there does not end the pass.
                if (chapters[j].metrics is not { } list)
                    continue;
                // With three episodes in the manifest and two in the drama, the first two are
                // collected and the pass ends at the third one's first chapter with metrics.
                // Positions after a gap could pair metrics with the wrong chapter.
                if (drama.episodes is not { } episodes || i >= episodes.Length || episodes[i]?.chapters is not { } dramaChapters
                    || j >= dramaChapters.Length || dramaChapters[j] is null)
                    return;
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var m in list)
                {
                    if (m.k is not null && m.v is not null)
                        map[m.k] = m.v;
                }
                // Keyed by the drama's chapter id, though the pairing was made by position. An
                // empty metrics list still adds an empty map.
                metrics[dramaChapters[j].id] = map;
            }
        }
    }

    // ---- resources ----

    public void DownloadResourcesList(Action<List<ResourceInfo>?> onFinished, Action<string> onFailure)
    {
        // Answers at once with the stored list itself, not a copy, so callers should not change
        // it.
        if (resources is not null)
        {
            onFinished(resources);
            return;
        }
        if (dramaData?.assets is not { } assets)
        {
            onFailure("Unable to download resources list: drama data is not loaded");
            return;
        }
        // Several paths may share one content hash, and each hash is asked for once: paths a and b
        // with hash h1 and c with h2 send two hashes.
        var hashes = assets.Values.Distinct(StringComparer.Ordinal).Select(h => (string?)h).ToList();
        apiClient.RequestDramaResources(dramaId, packageName, hashes, answer =>
        {
            var byHash = new Dictionary<string, DramaResources.DramaResourceMasterData>(StringComparer.Ordinal);
            foreach (var r in answer?._020002 ?? [])
            {
                // If the server repeats a hash, its first record is kept.
                if (r?.hash is not null)
                    byHash.TryAdd(r.hash, r);
            }
            var list = new List<ResourceInfo>();
            foreach (var (name, hash) in assets)
            {
                // Goes back from hashes to paths, so in the example above a and b both get h1's
                // link and the list has three entries. Paths whose hash got no answer are left
                // out.
                if (byHash.TryGetValue(hash, out var r))
                    list.Add(new ResourceInfo { name = name, hash = hash, url = r.url, key = r.key, size = r.size_kb });
            }
            resources = list;
            onFinished(list);
        }, onFailure);
    }

    // ---- languages and texts ----

    public void DownloadLanguageList(Action<List<string?>> onFinished, Action<string> onFailure)
    {
        // An empty list counts as not loaded and is requested again.
        if (languageList is { Count: > 0 })
        {
            onFinished(ConvertLanguageList(languageList));
            return;
        }
        apiClient.RequestLanguageList(packageName, answer =>
        {
            // An answer without a list stores null, and the caller receives an empty list of
            // titles.
            languageList = answer?._070001;
            onFinished(ConvertLanguageList(languageList));
        }, onFailure);
    }

    /// <summary>
    /// Needs a loaded language list, since the server is told the record's id and not the title.
    /// </summary>
    public void SetLanguage(string? language, Action onFinished, Action<string> onFailure)
    {
        var record = FindLanguage(language);
        if (record is null)
        {
            onFailure("Language not found: " + language);
            return;
        }
        this.language = language;
        // Forces the next DownloadResourcesList to ask the server again after a language change.
        resources = null;
        apiClient.RequestLanguageSelect(record.id, _ => onFinished(), onFailure);
    }

    /// <summary>
    /// Uses the current language when the list knows it. Otherwise language 1 is selected on the
    /// server first, and its texts are then requested without a record.
    /// </summary>
    public void DownloadI18N(Action<Dictionary<string, string>> onFinished, Action<string> onFailure)
    {
        if (FindLanguage(language) is { } record)
        {
            RequestI18N(record.id, record, onFinished, onFailure);
            return;
        }
        apiClient.RequestLanguageSelect(1, _ => RequestI18N(1, null, onFinished, onFailure), onFailure);
    }

    private void RequestI18N(int langId, LanguageList.LanguageMasterData? record, Action<Dictionary<string, string>> onFinished, Action<string> onFailure)
    {
        i18n ??= ReadRecord<global::Data.I18NData>(LangFileName);
        // The cache is used only for the same language id and the same version. A null record has
        // no version to compare, so that path always downloads.
        if (i18n?.data is not null && i18n.languageId == langId && record is not null && record.version == i18n.version)
        {
            onFinished(i18n.data);
            return;
        }
        apiClient.RequestI18nMaster(langId, answer =>
        {
            if (answer?._070002 is not { i18n: { } texts } list)
            {
                onFailure("invalid response data");
                return;
            }
            // For a repeated key the last text wins; a null text becomes an empty one, and entries
            // without a key are dropped.
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var t in texts)
            {
                if (t?.key is not null)
                    data[t.key] = t.text ?? "";
            }
            // The id and version come from the answer, not from the request, so the next
            // comparison is against what was really delivered.
            i18n = new global::Data.I18NData { languageId = list.language_id, version = list.version, data = data };
            SaveRecord(LangFileName, i18n);
            onFinished(data);
        }, onFailure);
    }

    /// <summary>
    /// Needs no request: the cache file is read when memory holds nothing, and the result is null
    /// when neither has texts.
    /// </summary>
    public Dictionary<string, string>? GetI18N()
    {
        i18n ??= ReadRecord<global::Data.I18NData>(LangFileName);
        return i18n?.data;
    }

    /// <summary>
    /// Null entries become null titles, so positions match the server's list.
    /// </summary>
    public static List<string?> ConvertLanguageList(List<LanguageList.LanguageMasterData?>? list) =>
        list?.Select(l => l?.title).ToList() ?? [];

    /// <summary>The listed language's title with this ISO code (any case); none when the list has no such language.</summary>
    public string? LanguageTitleForIso(string iso) =>
        languageList?.FirstOrDefault(l => l is not null && string.Equals(l.iso, iso, StringComparison.OrdinalIgnoreCase))?.title;

    /// <summary>
    /// The title must match exactly, including case.
    /// </summary>
    private LanguageList.LanguageMasterData? FindLanguage(string? title) =>
        title is null ? null : languageList?.FirstOrDefault(l => l is not null && l.title == title);

    // ---- user status ----

    public void GetUserStatus(Action<UserStatus?> onFinished, Action<string> onFailure) =>
        apiClient.RequestUserStatus(answer => onFinished(ConvertUserStatus(answer?._050001)), onFailure);

    /// <summary>The application's view of a status record; none for none.</summary>
    public UserStatus? ConvertUserStatus(WireStatus.UserStatusData? record)
    {
        if (record is null)
            return null;
        // The server reports the language as an id, so languageList must be set before a status is
        // converted; OnLogin stores it first for that reason.
        return new UserStatus
        {
            userId = record.identifier,
            language = languageList?.FirstOrDefault(l => l is not null && l.id == record.lang)?.title,
            point = record.point,
            ticket = record.ticket,
            ruby = record.ruby,
            freeTicketTime = record.free_ticket_time_stamp,
            videoBonusTime = record.video_bonus_time_stamp,
        };
    }

    // ---- cache files ----

    private T? ReadRecord<T>(string name)
        where T : class
    {
        // A null result makes callers go on as if nothing were cached; a reported problem is only
        // logged.
        var record = UserdataFiles.ReadRecord<T>(store, name, null, out var problem);
        if (problem is not null)
            Log.Warning(name + ": " + problem);
        return record;
    }

    private void SaveRecord(string name, object record)
    {
        var bytes = UserdataFiles.Serialize(record);
        // Covers both failures, a record that cannot be serialized and a file that cannot be
        // saved. The record in memory stays in use, so the caller carries on.
        if (bytes is null || !UserdataFiles.Save(store, name, bytes))
            Log.Warning(name + ": could not be written");
    }
}
