using System.Collections;
using Quillon.Platform;
using Quillon.Player.Drama;
using Quillon.Player.Resources;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class IndividualDrama
{
    /// <summary>Seconds between save uploads when the application is paused.</summary>
    public const double PauseUploadInterval = 5 * 60;

    /// <summary>Puts the saved chapter on screen: backlog, scene data, chapter script, saved variables and position.</summary>
    public void Play(ProductionResProvider provider, DramaData drama, string? language)
    {
        var save = localSave!.Get()!;
        ui!.SelectSeason(save.episodeId);
        var chapter = FindChapter(drama, save.episodeId, save.chapterId);
        var backlog = new Backlog { wrapCjk = gameUI.IsJapaneseLayout };
        Engine.RegisterModule(backlog, true, 0);
        var episodes = drama.episodes ?? [];
        var episodeIndex = Array.FindIndex(episodes, e => e.id == save.episodeId);
        // the language title comes from the server: it names one folder, never a path
        var folder = LocalSave.SaveFolder(language);
        backlog.Read(episodeIndex <= 0 ? folder + "/backlog" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/backlog{1}", folder, episodeIndex + 1));
        gameReady = true;
        void Retry() => Play(provider, drama, language);
        string? scenePath = null;
        chapter?.modules?.TryGetValue("Scene2D", out scenePath);
        Loader.LoadScene2DData(scenePath, scene =>
        {
            if (scene is null)
            {
                ShowError("scene data load error", Retry);
                return;
            }
            Scene2D.SetScreenSize(scene.width, scene.height);
            Scene2D.SetLayers(scene.layers);
            Scene2D.UpdateDescriptions(scene.descriptions);
            Loader.LoadChapter(chapter?.path, script =>
            {
                if (script is null)
                {
                    ShowError("chapter data load error", Retry);
                    return;
                }
                PrepareTextArrow(script);
                Engine.SetChapter(script, () => OnChapterReady(provider, drama, language, save, backlog));
            });
        });
    }

    private void OnChapterReady(ProductionResProvider provider, DramaData drama, string? language, SaveData save, Backlog backlog)
    {
        if (save.variables is { } variables)
        {
            var story = Engine.EditVariables();
            foreach (var (k, v) in variables)
                story[k] = v;
        }
        SetPlayerName(save.nickName ?? drama.defaultPlayerName);
        if (!Engine.HasLabel(save.commandId))
        {
            localSave!.SetCommand(null, false, () =>
            {
                backlog.Clear();
                backlog.Save();
            });
        }
        gameUI.Init(drama, () => UploadSave(null, true), () => Reload(provider, drama, language), client, ui!, localSave!, backlog,
            status => SetUserStatus(status, null), ShowError);
        if (uploadWhenPlaying)
        {
            uploadWhenPlaying = false;
            UploadSave(null, false);
        }
        // a state whose resources fail to prepare is offered again from the saved position
        Engine.PreparationFailed = (_, _) => ShowError("chapter data load error", () => Reload(provider, drama, language));
        SettleNickname(drama, save, StartGame);
    }

    // Asks for a name while the save has none, offering the drama's default in the field; a name chosen later
    // from the profile is stored the same way.
    private void SettleNickname(DramaData drama, SaveData save, Action then)
    {
        var defaultName = string.IsNullOrEmpty(drama.defaultPlayerName) ? DefaultPlayerName : drama.defaultPlayerName;
        var pending = then;
        ui!.onNameChosen = name =>
        {
            var current = localSave!.Get();
            if (current is null)
                return;
            if (string.IsNullOrEmpty(name) && string.IsNullOrEmpty(current.nickName))
                current.nickName = defaultName;
            else if (!string.IsNullOrEmpty(name) && name != current.nickName)
                current.nickName = name;
            else
                current = null;
            if (current != null)
            {
                localSave.WriteNow();
                SetPlayerName(current.nickName);
                ui.nickname = current.nickName;
            }
            var run = pending;
            pending = null;
            run?.Invoke();
        };
        if (!string.IsNullOrEmpty(save.nickName))
        {
            ui.nickname = save.nickName;
            pending = null;
            then();
            return;
        }
        ui.nickname = defaultName;
        LoadingUI.SetVisible(false);
        ui.AskName(false);
    }

    // Every play loads at once: the adverts that later plays show first are not part of this player.
    private void StartGame()
    {
        if (playedOnce)
            LoadingUI.SetVisible(false);
        playedOnce = true;
        Engine.Load(localSave!.Get()?.commandId, () =>
        {
            LoadingUI.SetVisible(false);
            IsPlaying = true;
        });
    }

    /// <summary>The player's name when neither the save nor the drama gives one.</summary>
    public const string DefaultPlayerName = "Player";

    private static void SetPlayerName(string? name) => Engine.EditVariables()["player"] = name ?? "";

    private static void PrepareTextArrow(Chapter chapter)
    {
        foreach (var state in chapter.states ?? [])
        {
            foreach (var command in state?.commands ?? [])
            {
                if (command is not Commands.UI.TextArrow { characters.Count: > 0 } arrow)
                    continue;
                if (string.IsNullOrEmpty(arrow.id))
                    arrow.id = Command.NewId();
                Engine.SetCommands([arrow], () => Engine.Jump(arrow.id, false));
                return;
            }
        }
    }

    // After a restart, a jump or a next chapter: the new position's resources, then play.
    private void Reload(ProductionResProvider provider, DramaData drama, string? language)
    {
        IsPlaying = false;
        Engine.Reset();
        var save = localSave!.Get();
        LoadResources(provider, FindChapter(drama, save?.episodeId, save?.chapterId), () => Play(provider, drama, language));
    }

    // ---- pause and uploads ----

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void ProcessApplicationPause(bool paused)
    {
        if (localSave is null)
        {
            CrashReport.SetSuspend(paused ? "pn" : null);
            return;
        }
        CrashReport.SetSuspend(paused ? "ps" : "us");
        if (paused)
        {
            FlushSettings();
            if ((clock.GetLocalNow().DateTime - lastUploadTime).TotalSeconds > PauseUploadInterval)
                UploadSave(null, false);
        }
        else
        {
            StatusOnResume(true);
        }
        if (ui != null)
            ui.appPaused = paused;
        CrashReport.SetSuspend(paused ? "pe" : null);
    }

    /// <summary>Sends the local save when it changed since the server last took one.</summary>
    public void UploadSave(Action? then, bool showNetworkError)
    {
        var data = localSave?.Get();
        if (localSave is not { IsValid: true } || !gameReady || data is null || data.Compare(lastUploadedSave))
        {
            then?.Invoke();
            return;
        }
        client.SaveGameProgress(data, answer =>
        {
            localSave.Set(answer);
            localSave.WriteNow();
            lastUploadTime = clock.GetLocalNow().DateTime;
            lastUploadedSave = Copy(data) ?? lastUploadedSave;
            then?.Invoke();
        }, e =>
        {
            if (showNetworkError)
            {
                ShowError(e, then);
                return;
            }
            // the save stays in the local file and goes again: nothing is dropped
            Log.Warning($"the save was not uploaded ({e}); it is kept and sent again in {RetrySeconds} s");
            TaskHost.Stop(uploadRetry);
            uploadRetry = TaskHost.Start(After(RetrySeconds, () =>
            {
                uploadRetry = null;
                UploadSave(null, false);
            }));
            then?.Invoke();
        });
    }

    /// <summary>Seconds before a background call that failed is made again.</summary>
    public const int RetrySeconds = 30;

    private TaskHandle? uploadRetry;

    private static IEnumerator After(double seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }

    private void StatusOnResume(bool retry) =>
        client.GetUserStatus(status => SetUserStatus(status, null), e =>
        {
            Log.Warning("user status on resume: " + e + (retry ? $"; asked again in {RetrySeconds} s" : ""));
            if (retry)
                TaskHost.Start(After(RetrySeconds, () => StatusOnResume(false)));
        });

    private static SaveData? Copy(SaveData data)
    {
        try
        {
            var bytes = BinarySerializer.Serialize(data, new BinarySerializer.SerializationOptions { compression = 0 });
            return BinarySerializer.Deserialize<SaveData>(bytes, null);
        }
        catch (Exception e) when (e is BinaryFormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("the uploaded save could not be copied: " + e.Message);
            return null;
        }
    }

    // ---- status and timers ----

    /// <summary>Applies a new user status; none changes nothing and runs nothing.</summary>
    public void SetUserStatus(DramaClient.UserStatus? status, Action? then)
    {
        if (status is null)
            return;
        Minigames.SetPoints(status.point);
        UpdateRefillTimers(status);
        if (ui is null)
            then?.Invoke();
        else
            ui.SetUserStatus(status, then);
    }

    /// <summary>Restarts the ticket-refill poll for the status; a status without a refill time leaves none running.</summary>
    public void UpdateRefillTimers(DramaClient.UserStatus? status)
    {
        TaskHost.Stop(refillTask);
        refillTask = null;
        if (status is not { freeTicketTime: > 0 })
            return;
        ScheduleRefillNotification(status.freeTicketTime - NowUnix());
        refillTask = TaskHost.Start(RefillPoll(status.freeTicketTime));
    }

    /// <summary>How long the poll waits with this many seconds left before the refill; 0 asks for it.</summary>
    public static double RefillWait(long remaining) => remaining <= 0 ? 0 : remaining >= 101 ? remaining / 10 : 0.5;

    private IEnumerator RefillPoll(int freeTicketTime)
    {
        while (true)
        {
            var wait = RefillWait(freeTicketTime - NowUnix());
            if (wait <= 0)
                break;
            yield return new WaitSeconds(wait);
        }
        refillTask = null;
        RequestRefill(Quillon.Player.Legacy.DramaClient.NewCommandId());
    }

    // a failed refill is asked for again (the same call) rather than waiting for the next status
    private void RequestRefill(string commandId) =>
        client.RequestTicketRefill((_, status) => SetUserStatus(status, null), e =>
        {
            Log.Warning($"ticket refill: {e}; asked again in {RetrySeconds} s");
            TaskHost.Stop(refillTask);
            refillTask = TaskHost.Start(After(RetrySeconds, () =>
            {
                refillTask = null;
                RequestRefill(commandId);
            }));
        }, commandId);
}
