/*
 * Sets up the in-game UI on a headless host for the UI tests and gives them short ways to click
 * nodes and read their state. Nodes are addressed by their path under the view, and state is read
 * from the text dump of the UI layer. The recording listener supplies prices and backlog text and
 * keeps what the UI reports. Creating a GameScreen changes static state in Content, so tests must
 * dispose it.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.UI;

/// <summary>The in-game UI on a headless 1080 x 1920 host, with a listener that records what it hears.</summary>
public sealed class GameScreen : IDisposable
{
    public const string Root = "GameUI/" + GameUIView.NodeName;

    public GameScreen(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width, height);
        Ui = UiSystem.For(Host);
        View = GameUIView.Build(Ui);
        // Creating GameUI registers it with Content, which hides the text box and marker, so the
        // view is built first.
        Game = new GameUI();
        Game.SetDelegate(Listener);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public UiSystem Ui { get; }

    public GameUIView View { get; }

    public GameUI Game { get; }

    public RecordingListener Listener { get; } = new();

    public string Dump() => Ui.Dump(UiLayerId.GameUI);

    /// <summary>The dump line of one node, by its path under the view.</summary>
    public string Line(string path)
    {
        var full = Root + "/" + path;
        // The space after the path keeps "TextBox/Text" from also matching a longer name that
        // starts the same way.
        return Dump().Split('\n').FirstOrDefault(l => l.StartsWith(full + " ", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"no node {full} in the dump:\n{Dump()}");
    }

    /// <summary>
    /// A node missing from the dump throws in Line, so a mistyped path can't pass as inactive.
    /// </summary>
    public bool Active(string path) => Line(path).Contains(" active ", StringComparison.Ordinal);

    public void Click(string path) => Host.Click(Root + "/" + path);

    public void Dispose()
    {
        // Content holds the UI in static state; without this the next test would find one whose
        // host is gone.
        Content.SetGameUI(null);
        Host.Dispose();
    }

    public sealed class RecordingListener : GameUI.IDelegate
    {
        public Dictionary<string, int> Prices { get; } = new();

        public List<string> Heard { get; } = new();

        public List<(string Id, Action OnSuccess)> Purchases { get; } = new();

        public string? Backlog { get; set; }

        /// <summary>
        /// An id without an entry costs 0, so tests only list the choices that have a price.
        /// </summary>
        public int GetChoicePrice(string purchaseId) => Prices.GetValueOrDefault(purchaseId);

        /// <summary>
        /// The success action is kept, not run: the purchase stays open until a test calls it.
        /// </summary>
        public void BuyChoice(string purchaseId, Action onSuccess) => Purchases.Add((purchaseId, onSuccess));

        public string? GetBacklogText() => Backlog;

        public void OnTextBoxVisible(bool visible) => Heard.Add("text " + visible);

        public void OnQuestionsVisible(bool visible) => Heard.Add("questions " + visible);

        public void OnBacklogVisible(bool visible) => Heard.Add("backlog " + visible);
    }
}
