/*
 * Starts the program with announcements switched on and follows the dialog from first sight to
 * dismissal. The first test makes two starts with the same ScriptedRun, so the second one finds
 * what the first has stored, which is how the announcement stays away. The Japanese test makes a
 * run of its own to begin as a newcomer.
 */
namespace Quillon.EndToEnd.Tests;

/// <summary>The sample's announcement, as a newcomer meets it after choosing the language.</summary>
public sealed class AnnouncementTests : IDisposable
{
    private const string Title = "A new season: The Walk Home";
    private const string Dialog = "Loading/Loading/Modals/Announcement";
    private readonly ScriptedRun _run = new(announcements: true);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_newcomer_sees_the_announcement_with_its_picture_closes_it_and_the_next_start_shows_it_no_more()
    {
        var first = _run.Run($"""
            1 tap "English"
            +1 wait "{Title}"
            +0 dump {_run.PathOf("shown.tsv")}
            +1 tap "OK"
            +1 wait "Choose a season"
            """, "--frames", "3000", "--until-idle").AssertExit(0);

        var shown = UiDump.Read(_run.PathOf("shown.tsv"));
        Assert.NotNull(shown.Find(Dialog + "/Window/CustomIcon"));
        Assert.True(shown.Lines.Any(l => l.Text.StartsWith("After the tea, Mia has a long way home.", StringComparison.Ordinal)), shown.ToString());
        // This is the state at the end of the run: after OK the title must be gone.
        Assert.False(first.Dump.Shows(Title), first.Dump.ToString());
        // the picture came from the stand-in, whose address it named
        Assert.Contains(_run.Server.Control.Requests, r => r.Method == "GET" && r.Path.StartsWith("/assets/", StringComparison.Ordinal) && r.HttpStatus == 200);

        // No language is tapped this time, as the first start already chose it, and no OK is
        // tapped, so an open announcement would still be in the final dump.
        var second = _run.Run("""
            1 wait "Choose a season"
            """, "--frames", "3000", "--until-idle").AssertExit(0);
        Assert.False(second.Dump.Shows(Title), second.Dump.ToString());
        Assert.Empty(_run.Server.Control.Violations);
    }

    [Fact]
    public void In_Japanese_the_announcement_and_the_season_titles_are_Japanese()
    {
        using var run = new ScriptedRun(announcements: true);
        // The language comes from the command line, so the script begins at the announcement
        // without choosing one.
        var result = run.Run("""
            1 wait "新シーズン「帰り道」"
            +1 tap "確認"
            +1 wait "シーズンを選ぶ"
            """, "--language", "ja", "--frames", "3000", "--until-idle").AssertExit(0);
        Assert.True(result.Dump.Shows("訪ねてきた人") && result.Dump.Shows("帰り道"), result.Dump.ToString());
        Assert.DoesNotContain(result.Dump.Texts, t => t.Contains("Visitor", StringComparison.Ordinal));
    }
}
