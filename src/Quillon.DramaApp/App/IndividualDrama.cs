using Quillon.Platform;
using Quillon.Player.Drama;
using Quillon.Player.Legacy;
using Quillon.Player.Resources;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The application controller: owns the services and takes the application from the settings file to the
/// saved chapter on screen. Every step is asynchronous and calls its continuation once when it succeeded; a
/// failed step shows a notice whose button runs it again with the same inputs.
/// </summary>
public sealed partial class IndividualDrama
{
    public const string SettingsFile = LocalUserSettings.FileName;

    private static readonly Dictionary<string, string> s_defaultTexts = new()
    {
        ["NETWORK_DEFAULT_ERROR"] = "Something went wrong. Please try again later.",
        ["CHOOSE_LANGUAGE"] = "Choose your language.",
        ["MAINTENANCE_MESSAGE"] = "Sorry, We are under maintenance.",
        ["MAINTENANCE_MESSAGE2"] = "We’re currently performing maintenance to improve the performance of our games! We’ll be back online by {0}. We deeply apologize for the trouble and appreciate your patience.",
        ["MAINTENANCE_TITLE"] = "Maintenance Underway!",
        ["FORCE_UPDATE_MESSAGE"] = "Seems like you are using an older app version. Update now for an improved new version!",
        ["BUTTON_OK"] = "OK",
        ["BUTTON_CANCEL"] = "Cancel",
        ["LOADING"] = "Loading…",
        ["SAVE_FAILED_MESSAGE"] = "Your progress could not be saved: {0}. Free some space on the disk; your last save is kept and the game tries again as you play.",
    };

    // The server's text, or ours when the server's table lacks the key.
    private static string Text(string key) =>
        I18N.HasKey(key) || !s_defaultTexts.TryGetValue(key, out var fallback) ? I18N.ToText(key) : fallback;

    private SaveData? lastUploadedSave;
    private DateTime lastUploadTime = DateTime.MinValue;
    private readonly Credentials credentials;
    private bool renewalShown;
    private readonly GameUIController gameUI;
    private readonly DramaClient client;
    private readonly Analytics analytics;
    private LocalSave? localSave;
    private UIController? ui;
    private bool gameReady;
    private bool playedOnce;
    private TaskHandle? refillTask;
    private readonly string packageId;
    private readonly TimeProvider clock;

    // one run of the start sequence
    private LocalUserSettings settings = new();

    /// <summary>Builds the services and runs the start sequence.</summary>
    public IndividualDrama()
        : this(DeviceUtil.PackageName, new Credentials(), null, TimeProvider.System)
    {
    }

    /// <summary>
    /// With a package id, the device identity and the facade's maker (none: the configured server); the clock
    /// serves the save-upload interval and the ticket-refill times.
    /// </summary>
    public IndividualDrama(string packageId, Credentials credentials, Func<string, Credentials, DramaClient>? makeClient, TimeProvider clock)
    {
        this.packageId = packageId;
        this.clock = clock;
        this.credentials = credentials;
        // created before the facade, which carries its queue to the server
        analytics = new Analytics();
        analytics.ParseLink(StartLink);
        client = makeClient?.Invoke(packageId, credentials) ?? new DramaClient(packageId, credentials.UserId, credentials.Password, analytics);
        gameUI = new GameUIController(analytics);
        AppLinks.Install(OpenLink);
        CreateShop();
        CreateAds();
        CreateNotifications();
        Hook = new LifecycleHook(null, () => localSave?.Tick(Host.Current?.Clock.DeltaTime ?? 0), null, ProcessApplicationPause);
        if (Host.Current is { } host)
        {
            // closing the window must not drop the position that waits for its deferred write
            host.CloseRequested += () =>
            {
                if (localSave is { IsWritePending: true })
                    localSave.WriteNow();
                FlushSettings();
                host.Quit();
            };
        }
        StartSequence();
    }

    public DramaClient Client => client;

    /// <summary>The app's usage records and install referrer.</summary>
    public Analytics Analytics => analytics;

    /// <summary>The link the application was started with (a deeplink), read once by the next controller built.</summary>
    public static string? StartLink { get; set; }

    public GameUIController GameUI => gameUI;

    public LocalSave? Save => localSave;

    public LocalUserSettings Settings => settings;

    /// <summary>The menu controller, made by the first UI wiring.</summary>
    public UIController? UI => ui;

    public LifecycleHook Hook { get; }

    /// <summary>
    /// The language to play in by its ISO code, chosen without asking (a test option of the executable);
    /// none asks on a first start as usual.
    /// </summary>
    public static string? LanguageIso { get; set; }

    /// <summary>Set when a chapter is on screen and its first state has loaded.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Runs the chain from its first step: settings, language, login, wiring, resources, save, seasons, chapter, play.</summary>
    public void StartSequence()
    {
        IsPlaying = false;
        // a language change starts a new run: whatever the old run still had under way is dropped
        var run = ++runGeneration;
        settings = LocalUserSettings.Read(SettingsFile);
        var s = settings;
        Localize(packageId, s, Live<List<string?>>(run, languages =>
            Login(packageId, Live<DramaData, DramaClient.Constants, DramaClient.LoginData, DramaClient.UserStatus?>(run, (drama, constants, login, status) =>
            {
                void Chapter(ProductionResProvider provider, SaveData save) =>
                    LoadResources(provider, FindChapter(drama, save.episodeId, save.chapterId), Live(run, () => Play(provider, drama, s.language)));

                void Resources() => SetupResourcesProvider(drama.package, Live<ProductionResProvider>(run, provider =>
                {
                    LoadLocalSave(status?.userId, s.language);
                    SetupSeasons(drama, Live<SaveData>(run, save => Chapter(provider, save)));
                }));

                WireMinigames(login, status);
                InitUI(login, status, constants, s, languages, Live(run, () => InitIAP(Live(run, Resources))));
            }))));
    }

    private int runGeneration;

    /// <summary>The number of the current run of the start sequence; a new language starts the next.</summary>
    public int RunGeneration => runGeneration;

    private Action Live(int run, Action then) => () =>
    {
        if (run == runGeneration)
            then();
    };

    private Action<T> Live<T>(int run, Action<T> then) => a =>
    {
        if (run == runGeneration)
            then(a);
    };

    private Action<T1, T2, T3, T4> Live<T1, T2, T3, T4>(int run, Action<T1, T2, T3, T4> then) => (a, b, c, d) =>
    {
        if (run == runGeneration)
            then(a, b, c, d);
    };

    /// <summary>
    /// The one error path: a translation-table key shows its text, anything else is logged and shows the default
    /// error text; the notice's button runs the retry (none: it only closes).
    /// </summary>
    public static void ShowError(string? error, Action? retry)
    {
        string text;
        if (I18N.HasKey(error))
        {
            text = I18N.ToText(error);
            Log.Error(text);
        }
        else
        {
            Log.Error(error ?? "error");
            text = I18N.ToText("NETWORK_DEFAULT_ERROR");
        }
        LoadingUI.ShowNotice(null, text, retry);
    }

    /// <summary>The first chapter with the id in the first episode with the id that has it; none ids match the first.</summary>
    public static DramaData.Chapter? FindChapter(DramaData drama, string? episodeId, string? chapterId)
    {
        foreach (var episode in drama.episodes ?? [])
        {
            if (episodeId != null && episode.id != episodeId)
                continue;
            var chapters = episode.chapters ?? [];
            if (chapterId == null)
                return chapters.FirstOrDefault();
            var found = chapters.FirstOrDefault(c => c.id == chapterId);
            if (found != null)
                return found;
        }
        return null;
    }

    public long NowUnix() => clock.GetUtcNow().ToUnixTimeSeconds();

    // ---- localisation ----

    private void Localize(string package, LocalUserSettings s, Action<List<string?>> then)
    {
        var cached = client.GetI18N();
        I18N.SetI18N(cached is { Count: > 0 } ? cached : s_defaultTexts);
        // the store's page of this player opens in the browser
        client.SetOnForceUpdate(() => BlockingNotice(null, I18N.ToText("FORCE_UPDATE_MESSAGE"),
            () => UIController.OpenURL(DramaClient.StorePage(package))));
        client.OnMaintenance = OnMaintenance;
        client.DownloadLanguageList(list =>
        {
            var titles = list.Where(t => !string.IsNullOrEmpty(t)).Select(t => t!).ToList();
            void Choose(string title) => ChooseLanguage(title, s, () => then(list));
            var given = LanguageIso is { } iso ? client.LanguageTitleForIso(iso) : null;
            if (LanguageIso != null && given is null)
                Log.Warning($"--language {LanguageIso}: the server lists no language with that code ({string.Join(", ", titles)})");
            if (given != null)
                Choose(given);
            else if (!string.IsNullOrEmpty(s.language) && titles.Contains(s.language))
                Choose(s.language);
            else if (titles.Count > 1)
                AskLanguage(titles, Choose);
            else if (titles.Count == 1)
                Choose(titles[0]);
            else
                ShowError("Language list is empty", () => Localize(package, s, then));
        }, e => ShowError(e, () => Localize(package, s, then)));
    }

    private static void AskLanguage(List<string> titles, Action<string> onChosen) =>
        LoadingUI.SelectFromList(I18N.ToText("CHOOSE_LANGUAGE"), titles, pick =>
        {
            if (pick is null)
                AskLanguage(titles, onChosen);
            else
                onChosen(pick);
        });

    private void ChooseLanguage(string title, LocalUserSettings s, Action then)
    {
        gameUI.SetLanguage(title);
        client.SetLanguage(title, () =>
        {
            if (title != s.language)
            {
                s.language = title;
                if (!s.Write())
                    Log.Error("the settings file could not be written");
            }
            DownloadTexts(then);
        }, e => ShowError(e, () => ChooseLanguage(title, s, then)));
    }

    private void DownloadTexts(Action then) =>
        client.DownloadI18N(table =>
        {
            I18N.SetI18N(table);
            then();
        }, e => ShowError(e, () => DownloadTexts(then)));

    private void OnMaintenance(int till, string? link, string? linkRu)
    {
        if (till < 1)
        {
            BlockingNotice(null, I18N.ToText("MAINTENANCE_MESSAGE"), null);
            return;
        }
        var end = DateTimeOffset.FromUnixTimeSeconds(till).ToLocalTime();
        var time = StringExtension.NoBreakSpaces(end.ToString("t", System.Globalization.CultureInfo.CurrentCulture));
        var url = settings.language == "Русский" && !string.IsNullOrEmpty(linkRu) ? linkRu : link;
        BlockingNotice(I18N.ToText("MAINTENANCE_TITLE"), I18N.ToText("MAINTENANCE_MESSAGE2").Replace("{0}", time, StringComparison.Ordinal),
            string.IsNullOrEmpty(url) ? null : () => UIController.OpenURL(url));
    }

    // Never closes: its button runs the action and shows the same notice again.
    private static void BlockingNotice(string? caption, string text, Action? action)
    {
        LoadingUI.SetVisible(true);
        LoadingUI.SetHUD(false);
        LoadingUI.ShowNotice(caption, text, () =>
        {
            action?.Invoke();
            BlockingNotice(caption, text, action);
        });
    }

    // ---- login and wiring ----

    private void Login(string package, Action<DramaData, DramaClient.Constants, DramaClient.LoginData, DramaClient.UserStatus?> then)
    {
        gameReady = false;
        // the account field is a text on the wire: no games sign-in sends it empty
        credentials.SignIn(playerId =>
            client.Login(playerId ?? "", package, analytics.GetReferrer(), (drama, constants, login, status) =>
            {
                analytics.OnLoginDone();
                if (credentials.Renewed && !renewalShown)
                {
                    renewalShown = true;
                    LoadingUI.ShowNotice(null, I18N.ToText("ACCOUNT_RENEWED_MESSAGE"), null);
                }
                UpdateRefillTimers(status);
                ScheduleWeekReminder();
                then(drama, constants, login, status);
            }, e => ShowError(e, () => Login(package, then))));
    }

    // ---- resources ----

    private void SetupResourcesProvider(string? package, Action<ProductionResProvider> then)
    {
        LoadingUI.SetVisible(true);
        var folders = AppFolders.Current;
        var cacheFolder = Path.Combine(folders.Data, "data", SafeFolderName(package));
        MigrateLegacyCache(Path.Combine(folders.Cache, "app", "assets", SafeFolderName(package)), cacheFolder);
        client.DownloadResourcesList(list =>
        {
            var entries = (list ?? []).Select(r => new ProductionResProvider.ResourceInfo(r.name, r.hash, r.url ?? "", r.key, false, r.size)).ToList();
            var provider = new ProductionResProvider(entries, true, cacheFolder, null);
            provider.DeleteUnusedFiles(null);
            ResourcesProvider.provider = provider;
            then(provider);
        }, e => ShowError(e, () => SetupResourcesProvider(package, then)));
    }

    // The package comes from the server: it names one folder, never a path.
    private static string SafeFolderName(string? package)
    {
        var name = string.IsNullOrEmpty(package) ? "default" : package;
        foreach (var c in Path.GetInvalidFileNameChars())
            name = name.Replace(c, '_');
        return name is "." or ".." ? "_" : name;
    }

    private static void MigrateLegacyCache(string legacy, string cacheFolder)
    {
        try
        {
            if (!Directory.Exists(legacy))
                return;
            Directory.CreateDirectory(cacheFolder);
            foreach (var file in Directory.GetFiles(legacy))
            {
                try
                {
                    File.Move(file, Path.Combine(cacheFolder, Path.GetFileName(file)), true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // a file that cannot be moved is downloaded again
                }
            }
            Directory.Delete(legacy, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the old asset cache was not moved: " + e.Message);
        }
    }

    private void LoadLocalSave(string? userId, string? language)
    {
        if (localSave is null)
        {
            localSave = new LocalSave();
            localSave.WriteFailed += reason => LoadingUI.ShowNotice(null, Text("SAVE_FAILED_MESSAGE").Replace("{0}", reason, StringComparison.Ordinal), null);
        }
        localSave.Load(userId, language);
    }

    private void LoadResources(ProductionResProvider provider, DramaData.Chapter? chapter, Action then)
    {
        LoadingUI.SetVisible(true);
        var started = System.Diagnostics.Stopwatch.StartNew();
        int reports = 0;
        provider.Download(chapter?.assets, (loaded, total, outOfSpace, finished) =>
        {
            if (total <= 0)
            {
                if (finished)
                    then();
                return;
            }
            reports++;
            LoadingUI.SetDataSize(loaded, total);
            LoadingUI.SetProgress((float)loaded / total);
            if (!finished)
                return;
            if (loaded == total)
            {
                analytics.TrackAssetDownload(reports, (int)Math.Min(int.MaxValue, started.ElapsedMilliseconds));
                then();
            }
            else if (outOfSpace)
                LoadingUI.ShowNotice(null, I18N.ToText("NOT_ENOUGH_AVAILABLE_SPACE"), () => LoadResources(provider, chapter, then));
            else
                ShowError("resource download error", () => LoadResources(provider, chapter, then));
        }, 0);
    }
}
