/*
 * Plays the AI chat with text scripts run by ScriptedRun, then checks the UI dumps those scripts
 * wrote, the exit code and the requests the server recorded. ToTheChat builds the opening both
 * tests share, up to the refused empty answer, and each test appends its own steps. Line builds
 * the steps for one story line. Dumps must be taken inside the script while a state is on screen,
 * because the checks run only after the program has exited.
 */
namespace Quillon.EndToEnd.Tests;

/// <summary>
/// The sample's AI chat, played by the real executable from an empty data folder: through the first chapter
/// and its end dialog into the second, where the typed answer goes to the server and the reply is the line.
/// </summary>
public sealed class AiChatTests : IDisposable
{
    /// <summary>
    /// Fixed labels that must not show up in the Japanese run. They are compared with whole texts,
    /// so a longer text that contains "No" does not match.
    /// </summary>
    private static readonly string[] EnglishFixedLabels = ["OK", "Cancel", "Yes", "No", "Retry", "Back", "Settings"];
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    // Each line is waited for, then tapped on once the story waits (a first tap may only end the scene's motion).
    private static string Line(string text) => $"""
        +1 wait "{text.Replace("\"", "\\\"")}"
        +1 idle
        +0 click 540 700

        """;

    /// <summary>
    /// Fixed labels come in as arguments, while story text goes through the story function, so one
    /// script serves both languages. The result ends with a line break, as does each Line, so
    /// further steps can be appended directly.
    /// </summary>
    private string ToTheChat(string language, string ok, string season, string continueLabel, string loading, string chapterEnd, Func<string, string>? story = null)
    {
        // Without a translator the story text stays as written, in English.
        var s = story ?? (t => t);
        return $"""
        1 tap "{language}"
        # the first login's bonus over the season selection, the first season, the offered name
        +1 tap "{ok}"
        +1 tap "{season}"
        +1 tap "{ok}"
        {Line(s("The evening light turns the little room orange."))}{Line(s("Someone knocks at the door."))}{Line(s("Hi! Sorry to drop by so late. May I come in?"))}
        +1 tap "{s("Of course, come in.")}"
        {Line(s("Thank you! It's getting cold outside."))}{Line(s("Mia sits down and lets out a long breath. She looks relieved."))}
        # the chapter's bonus, then its end dialog
        +1 tap "{ok}"
        +1 wait "{chapterEnd}"
        +0 dump {_run.PathOf("end.tsv")}
        +0 tap "{continueLabel}"
        # the next chapter prepares behind the loading screen
        +1 wait "{loading}"
        +1 wait "{s("I came to say goodbye. I'm moving away next week.")}"
        +0 dump {_run.PathOf("goodbye.tsv")}
        {Line(s("I came to say goodbye. I'm moving away next week."))}{Line(s("「またね」— that's what my grandmother always said. See you again."))}
        +1 wait "{s(WindowPlayThrough.ChatQuestion)}"
        # an empty answer is refused with a notice, after which the line takes the keys again
        +1 key Enter

        """;
    }

    [Fact]
    public void The_typed_answer_goes_to_the_server_and_its_reply_with_the_players_name_is_the_shown_line()
    {
        const string question = "Before I go... what will you remember most about me?";
        // The first wait answers the Enter key that ends ToTheChat: the empty input must bring up
        // the notice. The notice is dumped before OK closes it, and the reply before the click
        // moves on to the next line.
        var result = _run.Run(ToTheChat("English", "OK", "The Visitor", "Continue", "Loading…", "Chapter complete") + $"""
            +1 wait "Please type something first."
            +0 dump {_run.PathOf("notice.tsv")}
            +0 tap "OK"
            +1 text "Your laugh at the door."
            +1 key Enter
            +1 wait "Mia smiles. \"Tell me more, Alex.\""
            +0 dump {_run.PathOf("reply.tsv")}
            +1 idle
            +0 click 540 700
            +1 wait "{question}"
            +1 text "The tea."
            +1 key Enter
            +1 wait "\"Thank you for listening.\""
            +1 idle
            +0 click 540 700
            +1 tap "Let me walk you home."
            +1 wait "I'd like that. Let's go before it gets too dark."
            """, "--input-timeout", "600").AssertExit(0);

        // the chapter binds Mia to her scene object: her line is a speech bubble pointing at her
        var goodbye = UiDump.Read(_run.PathOf("goodbye.tsv"));
        // The name of the background between "Bg" and "/Tail" is left open, so any bubble with a
        // tail will do, while the plain BgNormal must be absent.
        Assert.True(goodbye.Lines.Any(l => l.Path.StartsWith("GameUI/Game/TextBox/Bg", StringComparison.Ordinal) && l.Path.EndsWith("/Tail", StringComparison.Ordinal)),
            "no speech bubble:\n" + goodbye);
        Assert.Null(goodbye.Find("GameUI/Game/TextBox/BgNormal"));

        var reply = UiDump.Read(_run.PathOf("reply.tsv"));
        // Single fails when the line is missing and also when it is shown twice.
        var line = reply.Lines.Single(l => l.Text == "Mia smiles. \"Tell me more, Alex.\"");
        Assert.Equal("GameUI/Game/TextBox/Text", line.Path);
        Assert.Equal("Mia", reply.Find("GameUI/Game/TextBox/SpeakerBox/Label")?.Text);
        // The input field must be gone while the reply is shown.
        Assert.Null(reply.Find("GameUI/Game/ChatInput"));
        Assert.True(UiDump.Read(_run.PathOf("notice.tsv")).Shows("OK"));

        // one request a sent answer, none for the empty one; the exchange then lets the story go on
        var chats = _run.Server.Control.Requests.Where(r => r.Batch == "AIChat").ToList();
        // Two typed answers give two requests; a third would mean that the empty answer was sent
        // too.
        Assert.Equal(2, chats.Count);
        Assert.Contains("Your laugh at the door.", System.Text.Encoding.UTF8.GetString(chats[0].Body), StringComparison.Ordinal);
        Assert.True(result.Dump.Shows("I'd like that. Let's go before it gets too dark."));
        Assert.Empty(_run.Server.Control.Violations);
    }

    [Fact]
    public void In_Japanese_the_same_run_shows_the_reply_and_no_English_fixed_label()
    {
        // The story text is looked up through SampleStory.Ja. This run focuses the field by its
        // placeholder and sends with the button, where the English one uses Enter.
        _run.Run(ToTheChat("日本語", "確認", SampleStory.Ja("The Visitor"), "続きを読む", "読み込み中…", "チャプタークリア", SampleStory.Ja) + $"""
            +1 wait "何か入力してください。"
            +0 dump {_run.PathOf("notice.tsv")}
            +0 tap "確認"
            +1 dump {_run.PathOf("ask.tsv")}
            +0 tap "返事を入力…"
            +1 text "あなたの笑顔。"
            +1 tap "送信"
            +1 wait "ミアはほほえんだ。「もっと聞かせて、ゆい」"
            """, "--input-timeout", "600").AssertExit(0);

        // The order matters: index 0 is the chapter end and index 2 the chat input after the
        // notice was closed.
        var dumps = new[] { "end.tsv", "notice.tsv", "ask.tsv" }.Select(f => UiDump.Read(_run.PathOf(f))).ToList();
        foreach (var dump in dumps)
        {
            var english = dump.Texts.Intersect(EnglishFixedLabels).ToList();
            Assert.True(english.Count == 0, "English labels " + string.Join(", ", english) + " in\n" + dump);
        }
        Assert.True(dumps[0].Shows("続きを読む"));
        Assert.True(dumps[2].Shows("送信"));
        // The button must accept input, not merely be visible.
        Assert.Contains(dumps[2].Lines, l => l.Path == "GameUI/Game/ChatInput/BtnSend" && l.Interactable);
    }
}
