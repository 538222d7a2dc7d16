using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Server;

public sealed class FacadeAgainstStandInTests : IDisposable
{
    private readonly FacadeHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Login_loads_the_drama_then_progress_runs_through_a_chapter_without_schema_violations()
    {
        var f = _h.Facade();
        var (drama, constants, login, status) = _h.SignIn(f);

        Assert.Equal([2, 1], drama.episodes!.Select(e => e.chapters!.Length));
        Assert.Equal("Alex", drama.defaultPlayerName);
        Assert.NotNull(constants);
        Assert.NotNull(login);
        Assert.NotNull(status);
        Assert.Equal("English", status!.language);
        Assert.False(string.IsNullOrEmpty(status.userId));
        Assert.Equal(status.userId, f.UserId);
        Assert.NotEmpty(f.GetI18N()!);

        var first = drama.episodes![0];
        var save = _h.Ok<SaveData>((done, fail) => f.LoadGameProgress(first.id, done, fail));
        Assert.Equal((first.id, first.chapters![0].id, null), (save.episodeId, save.chapterId, save.commandId));

        save.nickName = "Ann";
        save.commandId = "c-1";
        save.variables = new() { ["tea"] = "green" };
        save.variablesInit = new();
        Assert.Same(save, _h.Ok<SaveData>((done, fail) => f.SaveGameProgress(save, done, fail)));

        // The facade reports two values here, while Ok waits for a callback with one, so the
        // lambda packs them into a tuple.
        var (bonus, endStatus) = _h.Ok<(DramaClient.Bonus, DramaClient.UserStatus?)>((done, fail) => f.EndChapter(save, (b, s) => done((b, s)), fail));
        Assert.NotNull(bonus);
        Assert.NotNull(endStatus);

        // The save still names c-1, a position in the chapter just ended, so the next chapter has
        // to begin without a command while the variables carry over.
        var (next, nextStatus) = _h.Ok<(SaveData, DramaClient.UserStatus?)>((done, fail) => f.NextChapter(save, (n, s) => done((n, s)), fail));
        Assert.Equal(first.chapters[1].id, next.chapterId);
        Assert.Null(next.commandId);
        Assert.Equal("green", next.variables!["tea"]);
        Assert.NotNull(nextStatus);

        // a fresh start finds the save of the second chapter on the server, as it was stored
        var again = _h.Ok<SaveData>((done, fail) => f.LoadGameProgress(first.id, done, fail));
        Assert.Equal((next.chapterId, "Ann", "green"), (again.chapterId, again.nickName, again.variables!["tea"]));

        Assert.Empty(_h.Server.Control.Violations);
    }
}
