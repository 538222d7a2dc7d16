/*
 * Covers saving progress and moving through a story: episode start, chapter end, jump, restart,
 * reset and open. One table-driven test sends most of these calls through CallRunner and compares
 * their batches and headers, while others decode packed answers with Recode or build requests
 * directly. Save supplies the progress data for the calls that store it, and SaveRecord with
 * SaveRecordText is the packed and expected form of one stored save. The closing tests pin the
 * exact JSON that SaveDataJson writes.
 */
using System.Text.Json;
using Quillon.Player.Legacy;
using Quillon.Player.Legacy.ServerProtocol;
using static Quillon.Player.Tests.Server.Calls.Answers;
using static Quillon.Player.Tests.Server.Calls.Pack;

namespace Quillon.Player.Tests.Server.Calls;

public sealed class ProgressCallTests : IDisposable
{
    private static readonly byte[] WithStatus = Of(M("050001", M()));

    private readonly CallRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Only the chapter varies, since the saved point is derived from it. The negative drama id
    /// exposes culture-bound number formatting.
    /// </summary>
    private static DramaClient.SaveData Save(int chapter) =>
        new() { drama_id = -1, episode_id = 31, story_id = 2, chapter_id = chapter, command_id = 7, save_slot = 1, data = "{}" };

    [Fact]
    public void Progress_batches_fan_their_arguments_out_as_decimal_text()
    {
        using var culture = new CommaCulture();
        // Each Send returns the batch, a bar and the headers; the out variable h is set by the
        // Batch call before the right-hand operand reads it. Worked values: chapter 1 is saved as
        // point '0' and chapter 3 as point '2', and volumes 1.0 and 0.5 become '1' and '0.5'
        // despite the decimal comma. Episode start asks "080001" for episode '0', not for the 31
        // passed in, and only the jump adds an episode id to "050005".
        var cases = new (string Name, Func<string> Send, string Headers, string Batch)[]
        {
            (
                "save", () => Batch<SaveUserData.Response>((c, ok, fail) => c.RequestSaveUserData(Save(1), "Ann", 1.0f, 0.5f, ok, fail), out var h) + "|" + h,
                "X-ignoreError: 1",
                Q("[{'id':'050004','drama_id':'-1','episode_id':'31','story_id':'2','chapter_id':'1','command_id':'7','point':'0','save_slot':'1','data':'{}'},"
                    + "{'id':'050015','drama_id':'-1','nickname':'Ann'},"
                    + "{'id':'011006','drama_id':'-1','episode_id':'31','chapter_id':'1','systemvol':'1','appvol':'0.5'}]")
            ),
            (
                "episode start", () => Batch<EpisodeStart.Response>((c, ok, fail) => c.RequestEpisodeStart(-1, 31, 2, 1, ok, fail), out var h) + "|" + h,
                "X-appVersion: 1.2.3, X-osType: 2, X-referrer: , X-versionCheck: 1",
                Q("[{'id':'050008','drama_id':'-1','episode_id':'31','chapter_id':'2','save_slot':'1'}," + StatusCommand.Replace('"', '\'')
                    + ",{'id':'080001','drama_id':'-1','episode_id':'0'},{'id':'050005','drama_id':'-1'},{'id':'050014','drama_id':'-1'}]")
            ),
            (
                "chapter end", () => Batch<StoryEnd.Response>((c, ok, fail) => c.RequestStoryEnd(Save(3), ok, fail), out var h) + "|" + h,
                "",
                Q("[{'id':'050017','drama_id':'-1','episode_id':'31','chapter_id':'3'},"
                    + "{'id':'050004','drama_id':'-1','episode_id':'31','story_id':'2','chapter_id':'3','command_id':'7','point':'2','save_slot':'1','data':'{}'},"
                    + StatusCommand.Replace('"', '\'') + "]")
            ),
            (
                "jump", () => Batch<StoryJump.Response>((c, ok, fail) => c.RequestStoryJump(-1, 32, 1, 1, ok, fail), out var h) + "|" + h,
                "X-appVersion: 1.2.3, X-osType: 2, X-versionCheck: 1",
                Q("[{'id':'050019','drama_id':'-1','episode_id':'32','chapter_id':'1','save_slot':'1'}," + StatusCommand.Replace('"', '\'')
                    + ",{'id':'050005','drama_id':'-1','episode_id':'32'},{'id':'050014','drama_id':'-1'}]")
            ),
            (
                "restart", () => Batch<StoryRestart.Response>((c, ok, fail) => c.RequestStoryRestart(-1, 31, 2, 1, ok, fail), out var h) + "|" + h,
                "",
                Q("[{'id':'050009','drama_id':'-1','episode_id':'31','chapter_id':'2','save_slot':'1'}," + StatusCommand.Replace('"', '\'')
                    + ",{'id':'050005','drama_id':'-1'},{'id':'050014','drama_id':'-1'}]")
            ),
            (
                "reset", () => Batch<StoryReset.Response>((c, ok, fail) => c.RequestStoryReset(-1, 31, 1, ok, fail), out var h) + "|" + h,
                "",
                Q("[{'id':'050006','drama_id':'-1','episode_id':'31','save_slot':'1'}]")
            ),
        };
        // The calls are made here, one after another on the same runner, while the comma culture
        // is still in force.
        foreach (var (name, send, headers, batch) in cases)
        {
            var seen = send();
            // The table lists headers before batch, so the expected text is put together in the
            // order Send uses. Assert.True is used for its message, which names the failing case
            // and shows what was sent.
            Assert.True(batch + "|" + headers == seen, name + ": " + seen);
        }
    }

    /// <summary>
    /// Sends one call with an answer holding just an empty status, which chapter end, jump and
    /// restart need in order to succeed. The error is checked first, so a failed call is reported
    /// as such and not as a batch mismatch.
    /// </summary>
    private string Batch<T>(Action<DramaClient, Action<T?>, Action<string>> invoke, out string headers)
        where T : class
    {
        var sent = _run.Run(invoke, WithStatus);
        Assert.Null(sent.Error);
        headers = sent.Headers;
        return sent.Batch;
    }

    /// <summary>
    /// The lowest chapter shows that the subtraction is wider than 32 bits: -2,147,483,648 - 1
    /// gives -2147483649, where int arithmetic would wrap to 2147483647. Chapter 0 gives -1, so
    /// nothing is clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(0, "-1")]
    [InlineData(int.MinValue, "-2147483649")]
    public void Save_point_is_the_chapter_number_minus_one(int chapter, string point)
    {
        // Both requests derive the point inside SetChapterId, and both must agree, since a save
        // and a chapter end store the same kind of record.
        var save = new SaveUserData.Request();
        save.SetChapterId(chapter);
        var end = new StoryEnd.Request();
        end.SetChapterId(chapter);
        Assert.Equal(point, save.EpisodeDataSaveRequest!.point);
        Assert.Equal(point, end.EpisodeDataSaveRequest!.point);
    }

    [Fact]
    public void Save_commands_keep_the_id_read_from_the_wire()
    {
        // The save commands take whatever id the wire holds, and null when there is none. The
        // restart command ignores the wire and keeps its own "050009".
        Assert.Equal("999999", WireFormat.Decode<SaveUserData.EpisodeDataSaveRequest>(Of(M("id", "999999")))!.id);
        Assert.Null(WireFormat.Decode<SaveUserData.DramaDataSaveRequest>(Of(M()))!.id);
        Assert.Equal("x", WireFormat.Decode<SaveUserData.UserVolumeSaveRequest>(Of(M("id", "x")))!.id);
        Assert.Equal("050009", WireFormat.Decode<StoryRestart.StoryRestartRequest>(Of(M("id", "x")))!.id);
    }

    /// <summary>
    /// Keys are packed in a different order from the record's, with an unknown "extra" among them,
    /// so a reader relying on position would fail.
    /// </summary>
    private static readonly PackMap SaveRecord = M(
        "data", "{}", "version", "v", "serial", 3, "last_played_at", "2024", "point", 1, "save_slot", 1, "command_id", 9,
        "chapter_id", 2, "language_id", 4, "extra", A(M()), "story_id", 2, "episode_id", 31, "drama_id", 9);

    /// <summary>
    /// The text SaveRecord must decode to, in the record's own key order. It is written with single
    /// quotes and has to pass through Q; a changed value in SaveRecord must be changed here too.
    /// </summary>
    private const string SaveRecordText =
        "{'drama_id':9,'episode_id':31,'story_id':2,'language_id':4,'chapter_id':2,'command_id':9,'save_slot':1,'point':1,'last_played_at':'2024','serial':3,'version':'v','data':'{}'}";

    /// <summary>
    /// What an empty status map decodes to: zeros for the numbers and nil for the texts. It is
    /// distinct from an absent status, which stays nil.
    /// </summary>
    private static readonly string Status0 = Q("{'point':0,'ticket':0,'ruby':0,'lang':0,'free_ticket_time_stamp':0,'video_bonus_time_stamp':0,'email':nil,'identifier':nil}");

    [Fact]
    public void Progress_answers_decode_past_unknown_keys_and_zero_what_is_missing()
    {
        // The nine-element "080001" entry is read by position, while the entries around it are
        // maps read by key. The nil after SaveRecord must stay in the list as an empty slot.
        var start = M(
            "040002", M("next_ts", 1_700_000_000, "day", 3, "ruby", 2, "available", true),
            "080001", A(A(5, "k1", 0, 9, 31, 2, 10, 1, 1)),
            "zz", M("a", A(1, 2)),
            "050014", A(M("version", "v", "nickname", "Ann", "drama_id", 9)),
            "050005", A(SaveRecord, null),
            "050001", Status);
        Assert.Equal(
            Q("{'050001':" + StatusText.Replace('"', '\'') + ",'050005':[" + SaveRecordText + ",nil],'050014':[{'drama_id':9,'nickname':'Ann','version':'v'}],"
                + "'080001':[[5,'k1',0,9,31,2,10,1,1]],'040002':{'available':true,'ruby':2,'day':3,'next_ts':1700000000}}"),
            Recode<EpisodeStart.Response>(start));
        Assert.Equal(Q("{'050001':nil,'050005':nil,'050014':nil,'080001':nil,'040002':nil}"), Recode<EpisodeStart.Response>(M()));
        // An explicit nil for "040002" gives the same result as leaving the key out.
        Assert.Equal(Q("{'050001':nil,'050005':nil,'050014':nil,'080001':nil,'040002':nil}"), Recode<EpisodeStart.Response>(M("040002", null)));

        // The server's reply to the save command "050004" is dropped; only the status and the
        // chapter-end result are read.
        Assert.Equal(
            Q("{'050001':" + StatusText.Replace('"', '\'') + ",'050017':{'bonus':{'ticket':1,'ruby':3}}}"),
            Recode<StoryEnd.Response>(M("050017", M("bonus", M("ruby", 3, "ticket", 1, "x", 0)), "050004", M(), "050001", Status)));
        Assert.Equal(Q("{'050001':nil,'050017':{'bonus':nil}}"), Recode<StoryEnd.Response>(M("050017", M())));
        Assert.Equal(Q("{'ticket':0,'ruby':0}"), Recode<StoryEnd.BonusData>(M()));

        // the jump, restart and open batches ask for "050014", but their answers do not read it
        var moved = M("050014", A(M("nickname", "Ann")), "050005", A(SaveRecord), "050001", M());
        var movedText = Q("{'050001':" + Status0.Replace('"', '\'') + ",'050005':[" + SaveRecordText + "]}");
        Assert.Equal(movedText, Recode<StoryJump.Response>(moved));
        Assert.Equal(movedText, Recode<StoryRestart.Response>(moved));
        Assert.Equal(movedText, Recode<StoryOpen.Response>(moved));
        Assert.Equal(Q("{'050001':nil,'050005':nil}"), Recode<StoryJump.Response>(M()));

        // These two responses keep nothing of the answer, so they re-encode as an empty map
        // whatever entries arrive.
        Assert.Equal("{}", Recode<StoryReset.Response>(M("050006", true, "050001", Status)));
        Assert.Equal("{}", Recode<SaveUserData.Response>(M("050004", M("x", 1))));
    }

    [Fact]
    public void Moves_whose_answer_lacks_the_status_fail_and_progress_loads_do_not()
    {
        const string NoStatus = "Error: incomplete server response: no user status \"050001\"";
        // The chapter-end result is present here, so the error can only be about the status. The
        // next two calls receive the default empty map.
        Assert.Equal(NoStatus, _run.Run<StoryEnd.Response>((c, ok, fail) => c.RequestStoryEnd(Save(1), ok, fail), Of(M("050017", M()))).Error);
        Assert.Equal(NoStatus, _run.Run<StoryJump.Response>((c, ok, fail) => c.RequestStoryJump(1, 2, 3, 1, ok, fail)).Error);
        Assert.Equal(NoStatus, _run.Run<StoryRestart.Response>((c, ok, fail) => c.RequestStoryRestart(1, 2, 3, 1, ok, fail)).Error);

        var end = _run.Run<StoryEnd.Response>((c, ok, fail) => c.RequestStoryEnd(Save(1), ok, fail), WithStatus);
        Assert.Null(end.Error);
        Assert.Null(end.Value!._050017);
        // Episode start also gets an empty map but succeeds, so its callers must cope with a null
        // _050001.
        var start = _run.Run<EpisodeStart.Response>((c, ok, fail) => c.RequestEpisodeStart(1, 2, 3, 1, ok, fail));
        Assert.Null(start.Error);
        Assert.Null(start.Value!._050001);
        // A null nickname is accepted, and the value is a record without content: being non-null
        // tells only that the call succeeded.
        var saved = _run.Run<SaveUserData.Response>((c, ok, fail) => c.RequestSaveUserData(Save(1), null, 1, 1, ok, fail), Of(M("050004", true)));
        Assert.Null(saved.Error);
        Assert.NotNull(saved.Value);
    }

    [Fact]
    public void Open_batch_built_by_its_constructor_has_four_commands()
    {
        // The constructor alone fixes the commands and their order; every argument stays nil until
        // it is set. Episode start sends these four and adds "080001" after the status.
        Assert.Equal(
            Q("[{'id':'050008','drama_id':nil,'episode_id':nil,'chapter_id':nil,'save_slot':nil}," + StatusCommand.Replace('"', '\'')
                + ",{'id':'050005','drama_id':nil},{'id':'050014','drama_id':nil}]"),
            Built(new StoryOpen.Request()));
    }

    [Fact]
    public void Save_text_of_the_example_is_produced_byte_for_byte()
    {
        // Covers the difference between empty and absent: an empty dictionary is written as {}, a
        // null one as null. Null texts keep their key, so all six keys appear in a fixed order.
        var text = SaveDataJson.Write("Ann", "e1", "c2", null, new Dictionary<string, string?> { ["a"] = "1" }, new Dictionary<string, string?>());
        Assert.Equal("""{"nickName":"Ann","episodeId":"e1","chapterId":"c2","commandId":null,"variables":{"a":"1"},"variablesInit":{}}""", text);
        Assert.Equal("""{"nickName":null,"episodeId":null,"chapterId":null,"commandId":null,"variables":null,"variablesInit":null}""", SaveDataJson.Write(null, null, null, null, null, null));
    }

    [Fact]
    public void Save_text_escapes_only_what_json_requires_and_reads_back_unchanged()
    {
        // The quote, backslash, newline, tab and U+0001 must be escaped, while U+2028, accented
        // letters and the complete emoji pair stay literal. The unpaired surrogate is written as
        // an escape, because half a pair has no valid UTF-8 form.
        var vars = new Dictionary<string, string?> { ["q\"b\\"] = "l1\nl2\t\u0001", ["Åsa"] = "ø 😀", ["lone"] = "\ud800x", ["none"] = null };
        var text = SaveDataJson.Write("Zoë \u2028", "e", "c", "7", vars, null);
        Assert.Equal(
            "{\"nickName\":\"Zoë \u2028\",\"episodeId\":\"e\",\"chapterId\":\"c\",\"commandId\":\"7\","
                + "\"variables\":{\"q\\\"b\\\\\":\"l1\\nl2\\t\\u0001\",\"Åsa\":\"ø 😀\",\"lone\":\"\\ud800x\",\"none\":null},"
                + "\"variablesInit\":null}",
            text);
        // Parsing with an independent reader shows that the escapes restore the input. "lone" is
        // compared only as text above, since GetString cannot return an unpaired surrogate.
        using var doc = JsonDocument.Parse(text);
        Assert.Equal("Zoë \u2028", doc.RootElement.GetProperty("nickName").GetString());
        var back = doc.RootElement.GetProperty("variables");
        Assert.Equal(vars["q\"b\\"], back.GetProperty("q\"b\\").GetString());
        Assert.Equal(vars["Åsa"], back.GetProperty("Åsa").GetString());
        Assert.Null(back.GetProperty("none").GetString());
    }
}
