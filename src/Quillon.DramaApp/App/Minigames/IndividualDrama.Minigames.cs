using Quillon.Platform;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class IndividualDrama
{
    // One play of the mini-game: from its result request to its finish.
    private sealed class MinigamePlay
    {
        public DramaClient.UserStatus? status;
        public int adMultiplier;
        public bool unavailable;
        public int availableAt;
    }

    private string? minigameName;
    private TaskHandle? minigameWait;

    /// <summary>The login's mini-game when this player has it, else none.</summary>
    public string? MinigameName => minigameName;

    /// <summary>The login's badge count of the mini-game button.</summary>
    public int MinigameBadge { get; private set; }

    /// <summary>What the menu's mini-game button runs; none while the login offers no registered mini-game.</summary>
    public Action? MinigameAction { get; private set; }

    // Offered by the login and registered here: its availability, its countdown and the menu's open action.
    private void WireMinigames(DramaClient.LoginData login, DramaClient.UserStatus? status)
    {
        if (status is not null)
            Minigames.SetPoints(status.point);
        if (string.IsNullOrEmpty(login.minigameName) || !Minigames.GetNames().Contains(login.minigameName))
        {
            minigameName = null;
            MinigameAction = null;
            return;
        }
        minigameName = login.minigameName;
        Minigames.SetAvailable(login.minigameAvailable);
        if (!login.minigameAvailable)
            WaitForMinigame(login.minigameAvailableAt);
        MinigameBadge = login.minigameBadge;
        MinigameAction = OpenMinigame;
    }

    private void WaitForMinigame(int time)
    {
        TaskHost.Stop(minigameWait);
        minigameWait = null;
        if (time == 0)
            return;
        long wait = time - NowUnix();
        if (wait < 1)
        {
            Minigames.SetAvailable(true);
            return;
        }
        minigameWait = TaskHost.Delay(wait, () =>
        {
            minigameWait = null;
            Minigames.SetAvailable(true);
        });
    }

    // "quillon://minigame/NAME" opens the login's mini-game when NAME is that game.
    private bool OpenLink(Uri link)
    {
        if (link.Host != "minigame")
            return false;
        var name = link.AbsolutePath.Trim('/');
        if (minigameName is null || name != minigameName)
        {
            Log.Warning($"the link asks for the mini-game '{name}', which this login does not offer");
            return false;
        }
        OpenMinigame();
        return true;
    }

    /// <summary>Puts the login's mini-game on screen with the story switched off.</summary>
    public void OpenMinigame()
    {
        if (minigameName is null || Minigames.IsRunning())
            return;
        OnMinigameOpening?.Invoke();
        CrashReport.LogUI("mg");
        Engine.SetEnabled(false);
        var play = new MinigamePlay();
        Minigames.StartGame(minigameName, sink => RequestMinigameResult(play, sink), () => MinigameResultShown(play), OnMinigameExit);
    }

    /// <summary>Run as the mini-game opens: the menu hides itself.</summary>
    public Action? OnMinigameOpening { get; set; }

    /// <summary>Run after the mini-game closed, before the story resumes; it calls its continuation once (the house ad).</summary>
    public Action<Action>? OnMinigameClosed { get; set; }

    private void RequestMinigameResult(MinigamePlay play, Action<int, string?> sink) =>
        client.RequestMinigameStart((result, status) =>
        {
            play.status = status;
            play.adMultiplier = result.ad + 1;
            if (!result.available)
            {
                play.unavailable = true;
                play.availableAt = result.availableAt;
            }
            sink(result.points, result.symbol);
        }, e =>
        {
            // the game gives the play back and shows its exit again
            sink(Minigames.FailedPlay, null);
            ShowError(e, null);
        });

    // The round's result has been shown: a rewarded advert may multiply its points before the status is applied.
    private void MinigameResultShown(MinigamePlay play)
    {
        if (play.unavailable)
        {
            Minigames.SetAvailable(false);
            WaitForMinigame(play.availableAt);
        }
        var ads = Ads;
        var provider = ads?.GetAvailableProvider() ?? Ads.Provider.None;
        if (ads is null || provider == Ads.Provider.None || play.adMultiplier < 2 || Shop is not { } shop)
        {
            FinishMinigamePlay(play.status);
            return;
        }
        var text = I18N.ToText("GET_ADBONUS_MULTIPLE_POINT").Replace("{0}", play.adMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        shop.ShowConfirm(null, text, yes =>
        {
            if (!yes)
            {
                FinishMinigamePlay(play.status);
                return;
            }
            LoadingUI.SetHUD(true);
            ads.Show(provider, () => RequestMinigameAdBonus(play, Legacy.DramaClient.NewCommandId()), () =>
            {
                LoadingUI.SetHUD(false);
                shop.ShowMessage(null, I18N.ToText("NO_AD_ERROR"), () => FinishMinigamePlay(play.status));
            });
        });
    }

    // the same command id on a retry: one watched advert is paid once
    private void RequestMinigameAdBonus(MinigamePlay play, string commandId) =>
        client.RequestMinigameAdBonus(status =>
        {
            LoadingUI.SetHUD(false);
            FinishMinigamePlay(status);
        }, e =>
        {
            LoadingUI.SetHUD(false);
            ShowError(e, () => FinishMinigamePlay(play.status));
        }, commandId);

    private void FinishMinigamePlay(DramaClient.UserStatus? status)
    {
        if (status is not null)
            SetUserStatus(status, () => { });
    }

    private void OnMinigameExit()
    {
        CrashReport.LogUI("");
        Engine.SetEnabled(true);
        Engine.SetPaused(true);
        void Resume() => Engine.SetPaused(false);
        if (OnMinigameClosed is { } closed)
            closed(Resume);
        else
            Resume();
    }
}
