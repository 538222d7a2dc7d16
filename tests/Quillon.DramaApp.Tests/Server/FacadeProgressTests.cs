/*
 * Covers how the facade turns server save records into SaveData and back, and how loading, saving,
 * jumping, restarting and resetting move a player through the drama. The constructor signs in, so
 * a test starts with a loaded drama and a server that holds no saves yet. The Chapter and Episode
 * helpers take indexes from 0, while story_id and chapter_id in the records count from 1, and many
 * expected values rest on that difference. Convert feeds hand-made records straight to the facade,
 * without storing them on the server first.
 */
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;
using Quillon.StandIn.Control;
using Quillon.StandIn;
using Wire = Quillon.Player.Legacy.ServerProtocol.SaveUserData.SaveData;

namespace Quillon.DramaApp.Tests.Server;

public sealed class FacadeProgressTests : IDisposable
{
    private readonly FacadeHarness _h = new();
    private readonly DramaClient _f;
    private readonly Player.Drama.DramaData _drama;

    public FacadeProgressTests()
    {
        _f = _h.Facade();
        _drama = _h.SignIn(_f).Drama;
    }

    public void Dispose() => _h.Dispose();

    private string Chapter(int episode, int chapter) => _drama.episodes![episode].chapters![chapter].id;

    private string Episode(int episode) => _drama.episodes![episode].id;

    private SaveData Load(string? episodeId) => _h.Ok<SaveData>((done, fail) => _f.LoadGameProgress(episodeId, done, fail));

    /// <summary>
    /// Null is a regular answer here, for a record that cannot be placed in the drama, and there is
    /// no failure callback to pass on. The answer may come only after further work, so Run steps
    /// the host until it arrives. The name Nick shows up in saves whose text holds no name;
    /// current-form saves bring their own.
    /// </summary>
    private SaveData? Convert(Wire record)
    {
        var o = _h.Run<SaveData?>((done, _) => _f.ConvertSaveData(record, "Nick", done));
        return o.Value;
    }

    [Fact]
    public void Operations_before_login_or_without_a_save_fail_with_their_texts()
    {
        // The facade that has not signed in gives the not-loaded texts; _f has, so its calls get
        // as far as the checks for a missing save and an unknown chapter.
        var fresh = _h.Facade("user-2");
        Assert.Equal("Unable to load game progress: drama data is not loaded", _h.Fails<SaveData>((done, fail) => fresh.LoadGameProgress("e", done, fail)));
        Assert.Equal("Unable to save game progress: drama data is not loaded", _h.Fails<SaveData>((done, fail) => fresh.SaveGameProgress(new SaveData(), done, fail)));
        Assert.Equal("data is null", _h.Fails<SaveData>((done, fail) => _f.SaveGameProgress(null, done, fail)));
        Assert.Equal("Unable to download resources list: drama data is not loaded", _h.Fails<List<DramaClient.ResourceInfo>?>(fresh.DownloadResourcesList));
        Assert.Equal("Chapter nope not found", _h.Fails<SaveData>((done, fail) => _f.JumpToChapter("nope", new SaveData(), (s, _) => done(s), fail)));
    }

    [Fact]
    public void Chapter_numbering_follows_the_drama_and_the_servers_episode_list()
    {
        // Counting from 1, the second chapter of the first episode is (1, 2), which leaves zeros
        // free to mean unknown. FindChapterIndex marks a miss with -1 instead.
        Assert.Equal((1, 2), _f.GetLegacyIds(Chapter(0, 1)));
        Assert.Equal((2, 1), _f.GetLegacyIds(Chapter(1, 0)));
        Assert.Equal((0, 0), _f.GetLegacyIds("unknown"));
        Assert.Equal((-1, -1), _f.FindChapterIndex(null));
        Assert.NotEqual(0, _f.GetEpisodeServerId(Chapter(1, 0)));
        Assert.Equal(0, _f.GetEpisodeServerId("unknown"));
    }

    [Fact]
    public void An_unknown_episode_loads_the_first_and_saves_number_on_from_the_loaded_sequence()
    {
        var save = Load("no-such-episode");
        Assert.Equal((Episode(0), Chapter(0, 0)), (save.episodeId, save.chapterId));
        // Converting is enough to use up a command number, even though these records are never
        // sent.
        Assert.Equal([1, 2, 3], Enumerable.Range(0, 3).Select(_ => _f.ConvertSaveData(save).command_id));

        save.nickName = "Ann";
        for (var i = 0; i < 3; i++)
            _h.Ok<SaveData>((done, fail) => _f.SaveGameProgress(save, done, fail));
        Load(Episode(0));
        // The conversions took 1 to 3 and the three saves 4 to 6. The load finds 6 as the last
        // stored number, so the next one is 7.
        Assert.Equal(7, _f.ConvertSaveData(save).command_id);
        Assert.Empty(_h.Server.Control.Violations);
    }

    [Fact]
    public void A_save_of_another_language_is_ignored()
    {
        var save = Load(Episode(0));
        save.nickName = "Ann";
        save.commandId = "c-9";
        _h.Ok<SaveData>((done, fail) => _f.SaveGameProgress(save, done, fail));
        // Shows first that the save is found in its own language; without this, the missing
        // command after the switch would prove nothing.
        Assert.Equal("c-9", Load(Episode(0)).commandId);

        _h.Ok<bool>((done, fail) => _f.SetLanguage("日本語", () => done(true), fail));
        var other = Load(Episode(0));
        Assert.Equal((Chapter(0, 0), null), (other.chapterId, other.commandId));
        // As no stored save was accepted, numbering begins again at 1 instead of going on from the
        // ignored save.
        Assert.Equal(1, _f.ConvertSaveData(other).command_id);
    }

    [Fact]
    public void Current_form_saves_stay_where_the_server_numbers_agree_and_move_where_they_do_not()
    {
        // The text places the player in episode index 0, chapter index 1, which is (1, 2) in
        // server numbers. A record with those numbers keeps chapter and command. A record with (2,
        // 1) overrules the text: the save moves to the second episode and loses c-3, which belongs
        // to the chapter it left, but keeps its variables.
        var text = Player.Legacy.SaveDataJson.Write("Ann", Episode(0), Chapter(0, 1), "c-3", [new("k", "v")], []);
        var same = Convert(new Wire { story_id = 1, chapter_id = 2, command_id = 5, data = text })!;
        Assert.Equal((Chapter(0, 1), "c-3", "Ann", "v"), (same.chapterId, same.commandId, same.nickName, same.variables!["k"]));

        var moved = Convert(new Wire { story_id = 2, chapter_id = 1, command_id = 5, data = text })!;
        Assert.Equal((Episode(1), Chapter(1, 0), null, "v"), (moved.episodeId, moved.chapterId, moved.commandId, moved.variables!["k"]));

        // The drama has two episodes, so story 3 has no place, and the position in the text is not
        // used as a substitute.
        Assert.Null(Convert(new Wire { story_id = 3, chapter_id = 1, data = text }));

        // a chapter the drama no longer has is never resumed: the server's numbers decide
        var gone = Player.Legacy.SaveDataJson.Write("Ann", Episode(0), "gone", "c-3", [], []);
        var placed = Convert(new Wire { story_id = 1, chapter_id = 1, data = gone })!;
        Assert.Equal((Chapter(0, 0), null), (placed.chapterId, placed.commandId));
    }

    [Fact]
    public void Legacy_saves_take_their_position_and_variables_from_the_numbers_and_vars()
    {
        _h.Server.Control.ClearLog();
        // Both maps end in one dictionary of strings. The key n is in both, and the number wins
        // over lost; 2.0 is written as 2, while 2.5 keeps its fraction. Command 1 counts as the
        // start of the chapter, so no remap file is requested and the batch log stays empty.
        var save = Convert(new Wire { story_id = 1, chapter_id = 2, command_id = 1, data = """{"fvar":{"n":2.0,"h":2.5},"svar":{"s":"x","n":"lost"}}""" })!;
        Assert.Equal((Episode(0), Chapter(0, 1), "Nick", null), (save.episodeId, save.chapterId, save.nickName, save.commandId));
        Assert.Equal(new Dictionary<string, string> { ["s"] = "x", ["n"] = "2", ["h"] = "2.5" }, save.variables);
        Assert.Equal(save.variables, save.variablesInit);
        Assert.Empty(_h.Batches());

        // Unreadable data costs the variables but not the position, which comes from the record's
        // numbers.
        var junk = Convert(new Wire { story_id = 2, chapter_id = 1, command_id = 0, data = "not json" })!;
        Assert.Equal((Chapter(1, 0), 0), (junk.chapterId, junk.variables!.Count));
        // Numbers start at 1, so story 0 cannot be placed and gives null.
        Assert.Null(Convert(new Wire { story_id = 0, chapter_id = 1 }));
        Assert.Null(_h.Run<SaveData?>((done, _) => _f.ConvertSaveData(null, "n", done)).Value);

        // a later command needs the chapter's remap file; the sample has none, so the chapter starts over
        var late = Convert(new Wire { story_id = 1, chapter_id = 1, command_id = 7, data = "{}" })!;
        Assert.Equal((Chapter(0, 0), null), (late.chapterId, late.commandId));
    }

    /// <summary>
    /// The lookup takes the smallest key that is not below the legacy number: 7 lies between 5 and
    /// 9 and gives c9, 5 is itself a key and gives c5, and 13 is past the last key, 12, so there is
    /// nothing to resume.
    /// </summary>
    [Theory]
    [InlineData(7, "c9")]
    [InlineData(5, "c5")]
    [InlineData(13, null)]
    public void A_legacy_command_resumes_at_the_next_remapped_position(int legacy, string? expected)
    {
        var map = new Dictionary<int, string> { [1] = "c1", [5] = "c5", [9] = "c9", [12] = "c12" };
        var bytes = BinarySerializer.Serialize(map, new());
        Assert.Equal(expected, DramaClient.RemappedCommand(bytes, bytes!.Length, legacy));
        // Bytes that are not a serialized map give null as well, rather than an exception.
        Assert.Null(DramaClient.RemappedCommand([1, 2, 3], 3, legacy));
    }

    [Fact]
    public void Choice_metrics_are_matched_by_position_and_a_mismatch_keeps_what_came_before()
    {
        // The first two episodes have 2 and 1 chapters, as in the drama, and the third has no
        // counterpart. Of the two values for c1 the later one, y, stays. Chapter b has no metrics
        // and gets no entry, and c3 is left out with its episode, so two entries remain.
        var manifest = Player.Legacy.Manifest.Parse(
            "<manifest data='d'><episodes>"
            + "<episode><chapters><chapter path='a'><metrics><m k='c1' v='x'/><m k='c1' v='y'/></metrics></chapter><chapter path='b'/></chapters></episode>"
            + "<episode><chapters><chapter path='c'><metrics><m k='c2' v='z'/></metrics></chapter></chapters></episode>"
            + "<episode><chapters><chapter path='d'><metrics><m k='c3' v='w'/></metrics></chapter></chapters></episode>"
            + "</episodes></manifest>")!;
        var metrics = new Dictionary<string, Dictionary<string, string>>();
        DramaClient.CollectChoiceMetrics(manifest, _drama, metrics);
        Assert.Equal(new Dictionary<string, string> { ["c1"] = "y" }, metrics[Chapter(0, 0)]);
        Assert.Equal(new Dictionary<string, string> { ["c2"] = "z" }, metrics[Chapter(1, 0)]);
        Assert.Equal(2, metrics.Count);
    }

    [Fact]
    public void Jump_restart_and_reset_move_the_save_and_store_it()
    {
        var save = Load(Episode(0));
        save.nickName = "Ann";
        // The two sets differ so that the checks can tell which one a jump or restart copies: the
        // value start has to replace end.
        save.variables = new() { ["a"] = "end" };
        save.variablesInit = new() { ["a"] = "start" };
        save.commandId = "c-1";

        var (jumped, status) = _h.Ok<(SaveData, DramaClient.UserStatus?)>((done, fail) => _f.JumpToChapter(Chapter(1, 0), save, (s, st) => done((s, st)), fail));
        Assert.Equal((Chapter(1, 0), Episode(0), null, "start", "start"), (jumped.chapterId, jumped.episodeId, jumped.commandId, jumped.variables!["a"], jumped.variablesInit!["a"]));
        // With one shared dictionary, changes made while playing would also alter the start values
        // that a later restart copies back.
        Assert.NotSame(jumped.variables, jumped.variablesInit);
        Assert.NotNull(status);

        save.chapterId = Chapter(0, 1);
        var (restarted, _) = _h.Ok<(SaveData, DramaClient.UserStatus?)>((done, fail) => _f.RestartChapter(save, (s, st) => done((s, st)), fail));
        Assert.Equal((Chapter(0, 1), "start"), (restarted.chapterId, restarted.variables!["a"]));

        var reset = _h.Ok<SaveData>((done, fail) => _f.ResetGameProgress(save, done, fail));
        // A reset returns to the first chapter of the episode and clears both variable sets, but
        // the nickname is kept.
        Assert.Equal((Chapter(0, 0), "Ann", null, null), (reset.chapterId, reset.nickName, reset.variables, reset.variablesInit));
        Assert.Empty(_h.Server.Control.Violations);
    }

    [Fact]
    public void A_failed_restart_of_the_first_chapter_resets_and_elsewhere_reports_the_error()
    {
        var save = Load(Episode(0));
        _h.Server.Control.AddFault("050009", Fault.Status(2));
        var (fresh, status) = _h.Ok<(SaveData, DramaClient.UserStatus?)>((done, fail) => _f.RestartChapter(save, (s, st) => done((s, st)), fail));
        Assert.Equal(Chapter(0, 0), fresh.chapterId);
        // The null status marks the reset path: ResetGameProgress hands back a save alone, whereas
        // a restart that succeeds comes with a status.
        Assert.Null(status);

        // From the second chapter a reset would throw the player back to the first, so here the
        // error reaches the caller.
        save.chapterId = Chapter(0, 1);
        _h.Server.Control.AddFault("050009", Fault.Status(2));
        Assert.Contains("ServerError", _h.Fails<SaveData>((done, fail) => _f.RestartChapter(save, (s, _) => done(s), fail)));
    }
}
