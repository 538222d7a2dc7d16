/*
 * Plays short scripted chapters through the engine with a Backlog and a recording module
 * registered, and compares the text the Backlog collects, or saves, with expected strings. Each
 * test builds a Fixture, starts a chapter, moves through it with Engine.Jump and Step, then reads
 * GetText or the stored file. Modules are registered on the static Engine, so each test holds its
 * fixture in a using declaration.
 */
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Support;
using Xunit;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.StoryEngine;

public class BacklogTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TempDir Dir = new();
        public readonly StoryHarness H = new();
        public readonly UserdataStore Store;
        public readonly Backlog Backlog;

        /// <summary>
        /// The recorder claims Text and WaitInput commands and stops on WaitInput only, so a
        /// chapter rests at each wait while its texts run through.
        /// </summary>
        public Fixture()
        {
            Store = new UserdataStore(Dir.Path);
            Backlog = new Backlog(Store);
            var rec = H.Record();
            rec.Handles = c => c is Commands.UI.Text or Commands.UI.WaitInput;
            rec.Stops = c => c is Commands.UI.WaitInput;
            Engine.RegisterModule(Backlog, replace: true);
            H.Add<General>();
        }

        /// <summary>
        /// The harness goes first, so the store's folder still exists while the harness shuts down.
        /// </summary>
        public void Dispose()
        {
            H.Dispose();
            Dir.Dispose();
        }
    }

    [Fact]
    public void Lines_are_kept_with_their_speaker_and_the_texts_still_reach_the_dialogue_module()
    {
        using var f = new Fixture();
        f.H.Start(Chapter(State("A", Text("t1", 0, "Ann", "Hi"), Text("t2", 0, "", "Hi"), Text("t3", 0, null, "<variable who/> waves"), Wait("w", 1))));
        // An empty and a null speaker both leave out the "name: " prefix. The variable who has no
        // value, so its tag becomes nothing and the space after it stays.
        Assert.Equal("Ann: Hi\nHi\n waves\n", f.Backlog.GetText());
        Assert.Contains("rec fire t1", f.H.Transcript);
    }

    [Fact]
    public void Jumping_back_adds_the_lines_again_except_a_repeated_untyped_one()
    {
        using var f = new Fixture();
        f.H.Start(Chapter(State("A",
            Text("t1", 0, null, "Hello", disableTyping: true),
            Wait("w1", 0.5f),
            Text("t2", 1, null, "Hello", disableTyping: true),
            Text("t3", 1, null, "Again"),
            Wait("w2", 2))));
        Engine.Jump("t2", true);
        f.H.Step(3);
        // t2 has the same untyped text as t1 before it and is dropped, while t3 is added.
        Assert.Equal("Hello\nAgain\n", f.Backlog.GetText());

        // A jump back passes the start of the state again, which begins its lines anew.
        Engine.Jump("w1", true);
        Assert.Equal("Hello\n", f.Backlog.GetText());
        Engine.Jump("t3", true);
        f.H.Step(3);
        Assert.Equal("Hello\nAgain\n", f.Backlog.GetText());
    }

    [Fact]
    public void Save_writes_the_lines_of_finished_states_only()
    {
        using var f = new Fixture();
        // Save takes no path; it writes to the file named here, so Read comes first even though
        // the file does not exist yet.
        f.Backlog.Read("backlog.txt");
        f.H.Start(Chapter(
            State("A", Text("a1", 0, "Ann", "First"), Wait("wa", 1)),
            State("B", Text("b1", 0, "Bo", "Second"), Wait("wb", 1))));
        Assert.True(f.Backlog.Save());
        // State A is still running, so Save succeeds but writes no line.
        Assert.Equal("", f.Store.ReadText("backlog.txt"));

        Engine.Jump("B", true);
        f.H.Step(3);
        f.Backlog.Save();
        // The jump to B finishes A. The file now has A's line, while GetText also shows the line
        // of the running state B.
        Assert.Equal("Ann: First\n", f.Store.ReadText("backlog.txt"));
        Assert.Equal("Ann: First\nBo: Second\n", f.Backlog.GetText());

        var reread = new Backlog(f.Store);
        reread.Read("backlog.txt");
        Assert.Equal("Ann: First\n", reread.GetText());
        reread.Clear();
        Assert.Equal("", reread.GetText());
    }

    [Fact]
    public void Cjk_wrapping_drops_the_markup_and_breaks_long_lines()
    {
        using var f = new Fixture();
        f.Backlog.wrapCjk = true;
        string text = "<color=#ff0000>" + new string('あ', 20) + "</color>";
        f.H.Start(Chapter(State("A", Text("t1", 0, null, text), Wait("w", 1))));

        // The 20 characters break after 18, leaving 2, and the colour tags count towards neither
        // line.
        Assert.Equal(new string('あ', 18) + "\n" + "ああ\n", f.Backlog.GetText());
    }

    [Fact]
    public void Cjk_wrapping_leaves_a_line_of_words_whole()
    {
        using var f = new Fixture();
        f.Backlog.wrapCjk = true;
        // A short Japanese quotation inside an English sentence must not switch on the breaking by
        // character.
        const string text = "「またね」— that's what my grandmother always said. See you again.";
        f.H.Start(Chapter(State("A", Text("t1", 0, "Mia", text), Wait("w", 1))));

        Assert.Equal("Mia: " + text + "\n", f.Backlog.GetText());
    }
}
