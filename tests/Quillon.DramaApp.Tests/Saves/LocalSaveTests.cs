/*
 * Tests LocalSave, which keeps a player's progress in one file per language: when it writes, which
 * continuations run, how it merges and what it reads from old or damaged files. The constructor
 * loads user u1 in English, saves a first position at command "a" and lets the headless host tick
 * the save each frame, so stepping the host moves the deferred write's timer. Tests count writes
 * through the callback that supplies the story's variables. They check the disk through Stored,
 * which loads the file into a separate LocalSave.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;

namespace Quillon.DramaApp.Tests.Saves;

public sealed class LocalSaveTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Handed to the save as the live dictionary, not a copy, so a test can see whether writing
    /// altered the story's own variables.
    /// </summary>
    private readonly Dictionary<string, string> _story = new() { ["player"] = "Ann", ["love"] = "3" };
    private readonly LocalSave _save;
    private int _writes;

    public LocalSaveTests()
    {
        // every write takes the story's variables exactly once, which lets the tests count writes
        _save = new LocalSave(_temp.Store, () =>
        {
            _writes++;
            return _story;
        });
        _ = new LifecycleHook(null, () => _save.Tick(_host.Clock.DeltaTime), null, null);
        _save.Load("u1", "English");
        _save.Set(new SaveData { nickName = "Ann", episodeId = "e1", chapterId = "c1", commandId = "a" });
        // The Set above writes at once, so the count starts again and each test sees only its own
        // writes.
        _writes = 0;
    }

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Reads through a new instance, so the result comes from the file and not from the state held
    /// by _save. It is null when that language has no save.
    /// </summary>
    private SaveData? Stored(string language = "English")
    {
        var fresh = new LocalSave(_temp.Store, () => null);
        fresh.Load("u1", language);
        return fresh.Get();
    }

    /// <summary>
    /// Requests are 0.1 s apart, so the timer never runs out between them. With 5, nothing is
    /// written until 2 s after the last one; the sixth writes at once and leaves nothing pending.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1)]
    [InlineData(6, 1, 1)]
    public void DeferredCommandsWriteOnceAtTheSixthRequestOrTwoSecondsAfterTheLast(int requests, int writesAtOnce, int writesInTheEnd)
    {
        for (int i = 0; i < requests; i++)
        {
            _save.SetCommand("cmd" + i, deferred: true, then: null);
            _host.Step(3); // 0.1 s between steps of the story
        }
        Assert.Equal(writesAtOnce, _writes);

        // every request restarted the 2 s timer, of which 0.1 s has passed
        _host.Step(56);
        Assert.Equal(writesAtOnce, _writes);
        _host.Step(1);
        Assert.Equal(writesInTheEnd, _writes);
        _host.Step(90);
        Assert.Equal(writesInTheEnd, _writes);
        Assert.Equal("cmd" + (requests - 1), Stored()!.commandId);
    }

    [Fact]
    public void ALongFrameAdvancesTheTimerByAFifthOfASecondOnly()
    {
        _save.SetCommand("b", deferred: true, then: null);
        // Each tick of 1.0 counts as 0.2 s, so nine give 1.8 s and the tenth reaches the 2 s
        // limit.
        for (int i = 0; i < 9; i++)
            _save.Tick(1.0);
        Assert.Equal(0, _writes);
        _save.Tick(1.0);
        Assert.Equal(1, _writes);
        Assert.False(_save.IsWritePending);
    }

    [Fact]
    public void ContinuationsRunOnlyWithTheWriteTheyWaitedFor()
    {
        var ran = new List<string>();

        // the command already saved: nothing happens, not even the continuation
        _save.SetCommand("a", deferred: true, then: () => ran.Add("same"));
        _host.Step(90);
        Assert.Empty(ran);
        Assert.Equal(0, _writes);

        // of two deferred requests only the later continuation runs, once, with the write
        _save.SetCommand("b", deferred: true, then: () => ran.Add("first"));
        _save.SetCommand("c", deferred: true, then: () => ran.Add("second"));
        _host.Step(90);
        Assert.Equal(["second"], ran);
        Assert.Equal(1, _writes);

        // an immediate request writes and runs its continuation even for the same command
        _save.SetCommand("c", deferred: false, then: () => ran.Add("now"));
        Assert.Equal(["second", "now"], ran);
        Assert.Equal(2, _writes);
    }

    [Fact]
    public void AWriteAtOnceAlsoRunsTheContinuationOfAPendingDeferredWrite()
    {
        var ran = new List<string>();
        _save.SetCommand("b", deferred: true, then: () => ran.Add("backlog"));
        // Set writes immediately and takes over the pending write: its continuation runs now, and
        // the 90 frames below, 3 s, bring no second write.
        _save.Set(new SaveData { nickName = "Ann", episodeId = "e1", chapterId = "c2" });
        Assert.Equal(["backlog"], ran);
        Assert.False(_save.IsWritePending);
        _host.Step(90);
        Assert.Equal(["backlog"], ran);
        Assert.Equal(1, _writes);
    }

    [Fact]
    public void MergeTakesTheServersSaveOnlyForAnotherEpisodeOrChapter()
    {
        // Same episode and chapter, so the local command "a" stays and the server's "z" is ignored
        // without a write.
        _save.Merge(new SaveData { nickName = "Ann", episodeId = "e1", chapterId = "c1", commandId = "z" });
        Assert.Equal("a", _save.Get()!.commandId);
        Assert.Equal(0, _writes);

        // case counts here, unlike in Compare
        _save.Merge(new SaveData { nickName = "Ann", episodeId = "e1", chapterId = "C1", commandId = "z" });
        Assert.Equal("z", _save.Get()!.commandId);
        Assert.Equal(1, _writes);
        Assert.Equal("z", Stored()!.commandId);
    }

    [Fact]
    public void EveryWriteDropsThePlayersNameFromTheStoredVariables()
    {
        // Get returns the save's own object, so the change below goes into the next write without
        // another Set.
        var save = _save.Get()!;
        save.variablesInit = new Dictionary<string, string> { ["player"] = "Bo", ["gold"] = "1" };
        _save.WriteNow();

        var stored = Stored()!;
        // The variables come from the story at the moment of writing, less "player"; the initial
        // variables lose theirs as well. The name is kept only in nickName.
        Assert.Equal(new Dictionary<string, string> { ["love"] = "3" }, stored.variables);
        Assert.Equal(new Dictionary<string, string> { ["gold"] = "1" }, stored.variablesInit);
        Assert.Equal("Ann", stored.nickName);
        Assert.Equal("Ann", _story["player"]); // the story keeps its own variable
    }

    [Fact]
    public void LoadingAnotherLanguageFirstWritesThePendingChangeToTheCurrentLanguage()
    {
        var ran = 0;
        _save.SetCommand("b", deferred: true, then: () => ran++);
        _save.Load("u1", "Русский");

        Assert.Equal(1, ran);
        Assert.Equal("b", Stored("English")!.commandId);
        Assert.Null(_save.Get());
        Assert.Equal("Русский/save.data", _save.CurrentFile);
        // Loading a language without a save only selects its file; nothing is created until there
        // is progress to write.
        Assert.False(File.Exists(_temp.FileOf("Русский/save.data")));
    }

    [Fact]
    public void TheFileHoldsTheRecordsByTheirStoredNamesAndReadsBackWhole()
    {
        _save.Get()!.variablesInit = new Dictionary<string, string> { ["gold"] = "1" };
        _save.SetCommand("b", deferred: false, then: null);

        var reader = BinarySerializer.CreateReadStream(_temp.Store.Read("English/save.data"));
        // Reads the file without LocalSave, so the type and field names on disk are checked
        // themselves. A renamed class or field shows up here even if saving and loading still
        // agree with each other.
        var root = Assert.IsType<Dictionary<string, object?>>(BinarySerializer.Deserialize(reader!));
        Assert.Equal("Data.LocalSaveData", root["$type"]);
        Assert.Equal("u1", root["userId"]);
        var data = Assert.IsType<Dictionary<string, object?>>(root["data"]);
        Assert.Equal("Quillon.Player.DramaApp.SaveData", data["$type"]);

        var back = Stored()!;
        Assert.True(back.Compare(_save.Get()));
        // Compare covers only name and position, so both sets of variables need their own checks.
        Assert.Equal(_save.Get()!.variables, back.variables);
        Assert.Equal(_save.Get()!.variablesInit, back.variablesInit);
    }

    [Fact]
    public void ALegacySaveIsReadWhenTheLanguageHasNoneAndIsNeverWritten()
    {
        // The old format's file lies at the root of the store, outside any language folder. Its
        // user id differs from the one loading it, and it is accepted all the same.
        var legacy = new Data.LocalSaveData { userId = "old", data = new SaveData { nickName = "Kim", episodeId = "e2" } };
        var bytes = BinarySerializer.Serialize(legacy, new() { compression = BinarySerializer.Compression.Deflate });
        Assert.True(_temp.Store.Save("save.data", bytes));

        var save = new LocalSave(_temp.Store, () => null);
        save.Load("u2", "Deutsch");
        Assert.Equal("Kim", save.Get()!.nickName);
        save.SetCommand("x", deferred: false, then: null);

        // The new command went to the Deutsch folder, and the old file must keep exactly the same
        // bytes.
        Assert.Equal(bytes, _temp.Store.Read("save.data"));
        Assert.Equal("x", Stored("Deutsch")!.commandId);
    }

    [Fact]
    public void DamagedContentFallsBackToTheBackupCopyElseToAnEmptySaveWithAnError()
    {
        // two writes leave the previous one as the backup; then the main file's content is ruined
        _save.SetCommand("b", deferred: false, then: null);
        // Each store write turns the former main file into the backup. After this one the backup
        // holds command "b", which is what the load below falls back to.
        _temp.Store.Save("English/save.data", "not a save"u8.ToArray());
        using (var log = Log.Capture())
        {
            Assert.Equal("b", Stored()!.commandId);
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("English/save.data", StringComparison.Ordinal));
        }

        // with the backup ruined too nothing is readable: an empty save for the owner, and an error naming the file
        _temp.Store.Save("English/save.data", "still not a save"u8.ToArray());
        using (var log = Log.Capture())
        {
            var save = new LocalSave(_temp.Store, () => null);
            save.Load("u9", "English");
            Assert.Null(save.Get());
            Assert.False(save.IsValid);
            var error = Assert.Single(log.Messages(LogLevel.Error));
            Assert.StartsWith("Unable to load save data ", error, StringComparison.Ordinal);
            Assert.Contains("English/save.data", error, StringComparison.Ordinal);

            // writing with no progress loaded leaves the damaged file for inspection
            save.WriteNow();
            Assert.Equal("still not a save"u8.ToArray(), _temp.Store.Read("English/save.data"));
        }
    }

    /// <summary>
    /// Titles become a single folder name: slashes and percent signs are escaped, a title of only
    /// dots has its dots escaped, and an empty or null one becomes "_". Escaping the percent sign
    /// keeps "a/b" (a%2Fb) apart from a title that is literally "a%2Fb" (a%252Fb).
    /// </summary>
    [Theory]
    [InlineData("English", "English")]
    [InlineData("日本語", "日本語")]
    [InlineData("", "_")]
    [InlineData(null, "_")]
    [InlineData("..", "%2E%2E")]
    [InlineData(".", "%2E")]
    [InlineData("a/../../b", "a%2F..%2F..%2Fb")]
    [InlineData("50%", "50%25")]
    public void ServerLanguageTitlesNameOneFolderInsideTheStore(string? language, string folder)
    {
        Assert.Equal(folder, LocalSave.SaveFolder(language));
    }

    /// <summary>
    /// Null matches null but not a value, and a difference in any one of the four fields is enough
    /// for false. Only the first save has variables, so the rows expecting true also show that
    /// variables are not compared.
    /// </summary>
    [Theory]
    [InlineData("n", "e", "c", "x", "N", "E", "C", "X", true)]
    [InlineData(null, "e", "c", null, null, "e", "c", null, true)]
    [InlineData("n", "e", "c", "x", "n", "e", "c", "y", false)]
    [InlineData("n", "e", "c", "x", null, "e", "c", "x", false)]
    [InlineData("n", "e1", "c", "x", "n", "e2", "c", "x", false)]
    public void CompareLooksAtPositionAndNameIgnoringCase(string? n1, string? e1, string? c1, string? x1, string? n2, string? e2, string? c2, string? x2, bool same)
    {
        var a = new SaveData { nickName = n1, episodeId = e1, chapterId = c1, commandId = x1, variables = new() { ["v"] = "1" } };
        var b = new SaveData { nickName = n2, episodeId = e2, chapterId = c2, commandId = x2 };
        Assert.Equal(same, a.Compare(b));
        Assert.False(a.Compare(null));
    }
}
