using Quillon.Tests.Support;
using static Quillon.EndToEnd.Tests.WindowPlayThrough;

namespace Quillon.EndToEnd.Tests;

/// <summary>The back key in the window: it opens and closes the menu over the story and never closes the window.</summary>
public sealed class EscapeWindowTests : IDisposable
{
    private const string MainMenu = "Menu/Menu/MenuRoot/MainMenu";
    private readonly ScriptedRun _run = new(window: true);

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void Escape_opens_the_menu_escape_again_closes_it_and_the_story_goes_on_from_the_same_line()
    {
        var result = _run.Run(FreshStart() + $"""
            +1 wait "{FirstLine}"
            +1 idle
            +0 key Escape
            +1 wait "Seasons"
            {Shot(_run, "escape-menu")}+0 key Escape
            +10 dump {_run.PathOf("escape-closed.tsv")}
            +0 click 540 700
            +1 wait "Someone knocks at the door."
            """, Options).AssertExit(0);

        Assert.NotNull(Dump(_run, "escape-menu").Find(MainMenu + "/Content/BtnSeasons"));
        var closed = Dump(_run, "escape-closed");
        Assert.Null(closed.Find(MainMenu));
        Assert.Equal(FirstLine, closed.Find("GameUI/Game/TextBox/Text")?.Text);
        // the window stayed open: the story went on to its next line after both presses
        Assert.True(result.Dump.Shows("Someone knocks at the door."), result.Dump.ToString());
        Assert.Empty(_run.Server.Control.Violations);
    }
}
