using Quillon.Platform;
using Quillon.Player.Drama;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Joins the running story to the application: saves the command reached, takes choices and sells premium ones,
/// ends chapters and offers the next or a restarted one, jumps between chapters and runs the story's chats.
/// Each <see cref="Init"/> starts from a fresh play state; callbacks of an older one keep their own.
/// </summary>
public sealed partial class GameUIController
{
    public const string JapaneseTitle = "日本語";

    private readonly GameUI _gameUI;

    /// <summary>Builds the in-game UI adapter over the current in-game view, which must exist; metrics go to the analytics service when given.</summary>
    public GameUIController(Analytics? analytics = null)
    {
        Analytics = analytics;
        _gameUI = new GameUI();
    }

    /// <summary>Where metrics go; none skips them.</summary>
    public Analytics? Analytics { get; }

    public GameUI GameUI => _gameUI;

    public bool IsJapaneseLayout => _gameUI.IsJapaneseLayout();

    /// <summary>The delegate of the last <see cref="Init"/>, or none.</summary>
    public GameUIDelegate? Delegate { get; private set; }

    public void SetLanguage(string? language) => _gameUI.SetJapaneseLayout(language == JapaneseTitle);

    public void ShowChapterEnd(bool restartIsFree, Action? onRestart, Action? onContinue, Action? onDramaList = null) =>
        _gameUI.ShowChapterEnd(restartIsFree, onRestart, onContinue, onDramaList);

    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason = null, Action? onDramaList = null) =>
        _gameUI.ShowGameEnd(onRestartChapter, onRestartEpisode, onSelectSeason, onDramaList);

    /// <summary>Wires the story host and the in-game UI's listener for one play of a saved position.</summary>
    public void Init(DramaData drama, Action uploadSave, Action playFromSave, DramaClient client, UIController ui, LocalSave save, Backlog backlog,
        Action<DramaClient.UserStatus?> updateUserStatus, Action<string, Action?> showNetworkError)
    {
        var state = new PlayState(this, drama, uploadSave, playFromSave, client, ui, save, backlog, updateUserStatus, showNetworkError);
        ui.SetRubiesVisible(false);
        ui.SetTicketsVisible(false);
        ui.onRestartGame = state.RestartGame;
        // without the list premium choices cost nothing and are taken as plain ones
        client.GetLocalProducts(list => state.localProducts = list, e => Log.Error("premium choices unknown, so they are free: " + e));
        state.UpdateVariables();
        state.UpdateHomeButtonVisible();
        ui.backHandler = state.OnBackKey;
        var d = state.MakeDelegate();
        Delegate = d;
        Content.SetHost(d);
        _gameUI.SetDelegate(d);
        _gameUI.SetInputCallback(null);
        _gameUI.ShowTextBox(false);
    }
}
