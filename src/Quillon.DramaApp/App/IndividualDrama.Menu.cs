using Quillon.Platform;
using Quillon.Player.Drama;
using Quillon.Player.Resources;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class IndividualDrama
{
    /// <summary>Preference: the number of episodes when the season was last chosen; a new one opens the season selection.</summary>
    public const string EpisodeCountKey = "ep_count";

    /// <summary>Seconds after the last settings change before "cfg.dat" is written.</summary>
    public const double SettingsWriteDelay = 1;

    /// <summary>The package of the edition whose name is fixed (no name dialog); empty for none. A build setting.</summary>
    public static string FixedNamePackage { get; set; } = "";

    private TaskHandle? settingsWrite;

    // ---- UI wiring ----

    private void InitUI(DramaClient.LoginData login, DramaClient.UserStatus? status, DramaClient.Constants constants,
        LocalUserSettings s, List<string?> languages, Action then)
    {
        ui ??= new UIController(analytics, Shop);
        if (Shop is { } shop)
        {
            shop.Settings = s;
            shop.OnSettingsChanged = OnSettingsChanged;
        }
        if (!string.IsNullOrEmpty(FixedNamePackage) && packageId == FixedNamePackage)
            ui.LockName();
        SetUserStatus(status, null);
        ui.languages = languages.Where(l => !string.IsNullOrEmpty(l)).Select(l => l!).ToList();
        ui.settings = s;
        // every edition of this player has its links and house banners
        client.GetSocialUrls(ui.SetSocialUrls, e => Log.Error("links: " + e));
        client.GetAdBanners(list => ui.adBanners = list, e => Log.Error("house banners: " + e));
        if (MinigameAction is { } minigame)
            ui.SetMinigames(MinigameBadge, minigame);
        OnMinigameOpening = ui.HideMenu;
        OnMinigameClosed = resume => ui.ShowAd(AdPlacement.Slot, _ => resume());
        ui.ShowLoginBonus(login.loginBonusTicket, login.loginBonusRuby, null);
        WireAds(login);
        if (VideoBonusAction is { } video)
            ui.EnableVideoButton(video);
        ui.appOpenTimeout = constants.appOpenTimeout;
        Engine.ApplySettings(s);
        ui.onSettingsChanged = OnSettingsChanged;
        ui.onLanguageChosen = OnLanguageChosen;
        ui.onMenuOpened = () => Engine.SetPaused(true);
        ui.OnMenuClosed = byUser =>
        {
            if (byUser)
                ui.ShowAd(AdPlacement.Menu, _ => Engine.SetPaused(false));
            else
                Engine.SetPaused(false);
        };
        ui.exitAction = () => Host.Current?.Quit();
        ShowAnnouncements(login.announcements, then);
    }

    /// <summary>
    /// Each announcement in order, a "once" announcement only the first time; the sequence goes on when the
    /// last one closes, or at once when the last one is not shown.
    /// </summary>
    private static void ShowAnnouncements(List<DramaClient.Announcement>? list, Action then)
    {
        if (list is not { Count: > 0 })
        {
            then();
            return;
        }
        var prefs = Preferences.Current;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var last = i == list.Count - 1;
            var key = "ann_" + a.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (a.triggerType == "once" && prefs.GetInt(key, -1) > 0)
            {
                if (last)
                    then();
                continue;
            }
            prefs.SetInt(key, 1);
            prefs.Save();
            LoadingUI.ShowAnnouncement(I18N.ToText(a.titleKey), I18N.ToText(a.textKey), a.imageUrl, last ? then : null);
        }
    }

    // ---- settings and language ----

    /// <summary>A change of a setting: applied at once, written one second after the last change.</summary>
    public void OnSettingsChanged(LocalUserSettings s)
    {
        TaskHost.Stop(settingsWrite);
        settingsWrite = TaskHost.Delay(SettingsWriteDelay, () =>
        {
            settingsWrite = null;
            WriteSettings(s);
        });
        Engine.ApplySettings(s);
    }

    /// <summary>Writes a settings change still waiting for its second (pause and exit).</summary>
    public void FlushSettings()
    {
        if (settingsWrite is null)
            return;
        TaskHost.Stop(settingsWrite);
        settingsWrite = null;
        WriteSettings(settings);
    }

    public bool IsSettingsWritePending => settingsWrite != null;

    private static void WriteSettings(LocalUserSettings s)
    {
        if (!s.Write())
            Log.Error("the settings file could not be written");
    }

    /// <summary>Another language: stored at once, then the whole start sequence runs again in it.</summary>
    public void OnLanguageChosen(string? language)
    {
        if (string.IsNullOrEmpty(language) || language == settings.language)
            return;
        FlushSettings();
        settings.language = language;
        WriteSettings(settings);
        ui?.CloseAll();
        Engine.Reset();
        StartSequence();
    }

    // ---- seasons ----

    private void SetupSeasons(DramaData drama, Action<SaveData> then)
    {
        var episodes = drama.episodes ?? [];
        if (episodes.Length == 0)
        {
            ShowError("the drama has no episodes", () => SetupSeasons(drama, then));
            return;
        }
        if (episodes.Length == 1)
        {
            ui!.SetSeasons(null);
            LoadEpisode(drama, episodes[0].id, false, then);
            return;
        }
        LoadThumbnails(episodes, pictures =>
        {
            var seasons = new List<SeasonSelectionUI.Season>();
            for (var i = 0; i < episodes.Length; i++)
            {
                var episode = episodes[i];
                var id = episode.id;
                // the drama data names its episodes in one language; the translation table may name them in the user's
                var title = I18N.HasKey(episode.name) ? I18N.ToText(episode.name) : episode.name;
                if (pictures[i] is null && string.IsNullOrEmpty(title))
                    title = "Season " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                seasons.Add(new SeasonSelectionUI.Season { id = id, title = title, image = pictures[i], action = () => OnSeasonChosen(drama, id, then) });
            }
            ui!.SetSeasons(seasons);
            ui.SelectSeason(null);
            var saved = localSave!.Get()?.episodeId;
            if (Preferences.Current.GetInt(EpisodeCountKey, -1) == episodes.Length && !string.IsNullOrEmpty(saved))
            {
                LoadEpisode(drama, saved, true, then);
                return;
            }
            LoadingUI.SetVisible(false);
            ui.ShowSeasonSelection(false);
        });
    }

    private static void LoadThumbnails(DramaData.Episode[] episodes, Action<Platform.Rendering.Texture2D?[]> then)
    {
        var pictures = new Platform.Rendering.Texture2D?[episodes.Length];
        var pending = episodes.Length;
        for (var i = 0; i < episodes.Length; i++)
        {
            var index = i;
            void Done(Platform.Rendering.Texture2D? t)
            {
                pictures[index] = t;
                if (--pending == 0)
                    then(pictures);
            }
            if (string.IsNullOrEmpty(episodes[i].thumbnail))
                Done(null);
            else
                LoadableTexture2D.Load(episodes[i].thumbnail, Done);
        }
    }

    // A tap on a season tile, at the start or later from the menu.
    private void OnSeasonChosen(DramaData drama, string? episodeId, Action<SaveData> then)
    {
        LoadingUI.SetHUD(true);
        UploadSave(() =>
        {
            LoadingUI.SetHUD(false);
            ui?.CloseAll();
            IsPlaying = false;
            Engine.Reset();
            LoadEpisode(drama, episodeId, true, then);
        }, true);
    }

    private void LoadEpisode(DramaData drama, string? episodeId, bool countEpisodes, Action<SaveData> then)
    {
        LoadingUI.SetVisible(true);
        client.LoadGameProgress(episodeId, answer =>
        {
            MergeProgress(drama, answer);
            var count = drama.episodes?.Length ?? 0;
            var prefs = Preferences.Current;
            if (countEpisodes && prefs.GetInt(EpisodeCountKey, -1) != count)
            {
                prefs.SetInt(EpisodeCountKey, count);
                prefs.Save();
            }
            then(localSave!.Get()!);
        }, e => ShowError(e, () => LoadEpisode(drama, episodeId, countEpisodes, then)));
    }

    // Without a save on the server the facade offers the episode's first chapter; a local save further on
    // in that episode is kept and sent to the server once the chapter plays.
    private void MergeProgress(DramaData drama, SaveData answer)
    {
        var local = localSave!.Get();
        if (!client.LastProgressFromServer && local is { nickName: not null } && local.episodeId == answer.episodeId
            && ChapterIndex(drama, local) >= ChapterIndex(drama, answer))
        {
            uploadWhenPlaying = true;
            return;
        }
        localSave.Merge(answer);
    }

    private bool uploadWhenPlaying;

    private static int ChapterIndex(DramaData drama, SaveData save) =>
        Array.FindIndex(drama.episodes?.FirstOrDefault(e => e.id == save.episodeId)?.chapters ?? [], c => c.id == save.chapterId);
}
