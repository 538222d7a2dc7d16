/*
 * Runs chapters built in code through Engine and its Content module and checks what the in-game
 * screen shows. The constructor swaps in a resource provider without files, puts both components
 * on a scene object and registers Host as the module's delegate; Start then loads a chapter. Two
 * recorders are involved: the screen's listener has prices and purchases, while Host hears choices
 * and pauses from the module. The provider, the delegate and the module list are static state, so
 * Dispose has to put them back.
 */
using Quillon.Platform;
using Quillon.Player;
using Quillon.Player.Resources;

namespace Quillon.DramaApp.Tests.UI;

/// <summary>The story engine's content module playing a chapter through the in-game UI.</summary>
[Collection("static app state")]
public sealed class StoryThroughGameUITests : IDisposable
{
    private sealed class NoFiles : ResourcesProvider
    {
        /// <summary>
        /// Answers null before the call returns, so a load never waits for a file.
        /// </summary>
        public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded) => onLoaded(null);
    }

    private sealed class Host : Content.IDelegate
    {
        public List<string> Heard { get; } = new();

        public void OnInput(string nextCommandId) => Heard.Add("input " + nextCommandId);

        public bool OnChoice(string commandId, string nextCommandId, string purchaseId)
        {
            // Writes a choice as "choice c2>s3 [gem]": the command, the state it leads to and the
            // purchase id.
            Heard.Add($"choice {commandId}>{nextCommandId} [{purchaseId}]");
            return true;
        }

        public void OnChapterEnd(string commandId) { }

        public void OnJumpToChapter(string commandId, string nextChapterId) { }

        public void OnEpisodeEnd(string commandId) { }

        public void OnPause(bool paused) => Heard.Add("pause " + paused);

        public void OnAIChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action onDone) { }

        public void OnAIYesNoChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action<bool> onResult) { }
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the provider that was set
    /// before NoFiles replaces it.
    /// </summary>
    private readonly ResourcesProvider? _previousProvider = ResourcesProvider.provider;
    private readonly GameScreen _s = new();
    private readonly Host _host = new();
    private readonly Content _content;

    public StoryThroughGameUITests()
    {
        ResourcesProvider.provider = new NoFiles();
        var root = new SceneObject("Story");
        root.AddComponent<Engine>();
        _content = root.AddComponent<Content>();
        Content.SetHost(_host);
    }

    public void Dispose()
    {
        Content.SetHost(null);
        _s.Dispose();
        // The module list is the thread's: leave none behind for the next test on it.
        Engine.UnregisterModule(_content);
        ResourcesProvider.provider = _previousProvider;
    }

    /// <summary>
    /// Sets the time and id shared by all commands and returns the same object with its own type,
    /// so it can be used inside a command list.
    /// </summary>
    private static T At<T>(T command, float time, string id) where T : Command
    {
        command.startTime = time;
        command.id = id;
        return command;
    }

    private void Start(params Chapter.CommandState[] states)
    {
        var ready = false;
        // Load is called only from SetChapter's callback, and ready turns true only in Load's own
        // callback, so a test goes on after both have finished.
        Engine.SetChapter(new Chapter { id = "ch", states = states }, () => Engine.Load(null, () => ready = true));
        Assert.True(_s.Host.RunUntil(() => ready, 300), "the chapter loads");
    }

    [Fact]
    public void ALineTypesInTheBoxAndAPaidChoiceMovesTheStoryOn()
    {
        _s.Listener.Prices["gem"] = 30;
        Start(
            new Chapter.CommandState
            {
                id = "s1",
                commands =
                [
                    At(new Quillon.Player.Commands.UI.Text { speaker = "Mia", text = "Where do we go?" }, 0, "l1"),
                    At(new Quillon.Player.Commands.UI.Choice { text = "Stay", nextID = "s2" }, 0, "c1"),
                    At(new Quillon.Player.Commands.UI.PremiumChoice { text = "Fly", nextID = "s3", purchaseID = "gem", label = "ai" }, 0, "c2"),
                ],
            },
            new Chapter.CommandState { id = "s2", commands = [At(new Quillon.Player.Commands.Content { speaker = "Mia", text = "We stayed." }, 0, "l2")] },
            new Chapter.CommandState { id = "s3", commands = [At(new Quillon.Player.Commands.Content { speaker = "Mia", text = "We flew." }, 0, "l3")] });

        Assert.True(_s.Host.RunUntil(() => _s.View._questions.Buttons.Count == 2, 100), _s.Dump());
        // The buttons can appear while the line is still being typed, as all three commands start
        // at 0, so the end of the text is waited for separately.
        Assert.True(_s.Host.RunUntil(() => _s.Game.IsTextComplete(), 100));
        Assert.True(_s.Active("TextBox"));
        Assert.Contains("text=\"Where do we go?\"", _s.Line("TextBox/Text"));
        Assert.Contains("text=\"Mia\"", _s.Line("TextBox/SpeakerBox/Label"));
        Assert.Contains("text=\"30\"", _s.Line("Questions/Content/BtnChoice1/Price"));
        Assert.True(_s.Active("Questions/Content/BtnChoice1/Ai"));

        _s.Click("Questions/Content/BtnChoice1");
        var (_, paid) = Assert.Single(_s.Listener.Purchases);
        _s.Host.Step(3);
        // The purchase is still open, so after three more steps the module has not been told of
        // the choice.
        Assert.Empty(_host.Heard);

        _s.Listener.Prices["gem"] = 0;
        paid();
        // Only state s3 contains "flew", so finding it shows that the paid choice's nextID was
        // followed and not the plain one's.
        Assert.True(_s.Host.RunUntil(() => _s.View._textBox._text.Text.Contains("flew", StringComparison.Ordinal), 100), _s.Dump());
        // The whole list is compared, so a second report of the choice, or a pause or input on the
        // way, would fail here.
        Assert.Equal(new[] { "choice c2>s3 [gem]" }, _host.Heard);
        Assert.False(_s.Active("Questions"));
        Assert.Contains("questions False", _s.Listener.Heard);
    }

    [Fact]
    public void TheBoxsCloseButtonPausesAPlayingStory()
    {
        Start(new Chapter.CommandState { id = "s1", commands = [At(new Quillon.Player.Commands.Content { speaker = "", text = "Quiet." }, 0, "l1")] });
        Assert.True(_s.Host.RunUntil(() => _s.Active("TextBox"), 100));
        _s.Click("TextBox/BtnClose");
        Assert.Contains("pause True", _host.Heard);
        // Both sides are checked: the delegate hears of the pause and the engine itself is paused.
        Assert.True(Engine.IsPaused());
    }
}
