/*
 * Checks what Loader and BinarySerializer give back for chapters, scene data and drama records. A
 * chapter test turns a chapter into bytes with Write, puts them under a file name in the harness
 * provider's Files, and reads them with LoadThrough, which makes Loader's callback into a return
 * value. Damaged, missing or outdated files take the same path, so the tests see both the null or
 * placeholder result and the log. The drama test has no file and goes straight through
 * BinarySerializer.
 */
using System.Text;
using Quillon.Platform;
using Quillon.Player.Drama;
using Quillon.Player.Resources;
using Xunit;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.StoryEngine;

public class LoaderTests
{
    /// <summary>
    /// Tests that cut or edit the bytes pass Compression.None, because type names can be found and
    /// replaced only while they stand as plain UTF-8 in the file.
    /// </summary>
    private static byte[] Write(Chapter chapter, BinarySerializer.Compression compression = BinarySerializer.Compression.Zlib)
    {
        // Registration comes before serializing and is repeated on each call, so it has to
        // tolerate being run many times in one process.
        Loader.RegisterRecordTypes();
        return BinarySerializer.Serialize(chapter, new BinarySerializer.SerializationOptions { compression = compression })!;
    }

    /// <summary>
    /// Finds the expected types by reflection, so a new command that is missing from ChapterRecords
    /// fails here. The dot added to the namespace lets "Quillon.Player.Commands" itself match the
    /// prefix, but not a namespace that merely begins with the same letters. Both sides are sorted,
    /// so the list's order is free, while a duplicate entry still fails.
    /// </summary>
    [Fact]
    public void The_chapter_record_list_holds_every_command_and_every_record_of_the_command_namespaces()
    {
        // what a chapter may hold: concrete, non-generic commands, the chapter records, and the records nested in commands
        var expected = typeof(Command).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && !t.IsGenericType && !t.IsEnum && !t.IsPrimitive
                && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
                && (typeof(Command).IsAssignableFrom(t) || t == typeof(Chapter) || t == typeof(Chapter.CommandState)
                    || (t.Namespace + ".").StartsWith("Quillon.Player.Commands.", StringComparison.Ordinal)))
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, Loader.ChapterRecords.Select(t => t.FullName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Loads a chapter and returns what the callback received. When a list is given, it also notes
    /// which buffers the provider had back at the moment of the callback.
    /// </summary>
    private static Chapter? LoadThrough(StoryHarness h, string path, List<string>? order = null)
    {
        Chapter? result = null;
        bool called = false;
        Loader.LoadChapter(path, c =>
        {
            // Joined inside the callback: "result ch1.bin" means the buffer was released before
            // the result came, and a bare "result " would mean it was still lent out.
            order?.Add("result " + string.Join(",", h.Provider.Released));
            result = c;
            called = true;
        });
        // A null result is valid, so the flag is what tells "called with null" from "not called".
        // It also requires the callback to run before LoadChapter returns.
        Assert.True(called);
        return result;
    }

    [Fact]
    public void A_chapter_in_a_longer_lent_buffer_reads_its_own_bytes_and_is_released_before_the_result()
    {
        using var h = new StoryHarness();
        var written = Chapter(State("A", Text("t1", 1.5f, "Ann", "Hi"), new Commands.QTE.Rythm { frames = ["f1"] }.At(2, "r")));
        h.Provider.Files["ch1.bin"] = Write(written);
        // With slack the lent array is longer than the file, so a loader that took the array's
        // length for the file's length would run on into foreign bytes.
        h.Provider.Slack = 64;
        var order = new List<string>();

        var chapter = LoadThrough(h, "ch1.bin", order);

        Assert.NotNull(chapter);
        var text = Assert.IsType<Commands.UI.Text>(chapter.states![0].commands![0]);
        Assert.Equal(("t1", 1.5f, "Ann", "Hi"), (text.id, text.startTime, text.speaker, text.text));
        Assert.Equal(["f1"], Assert.IsType<Commands.QTE.Rythm>(chapter.states[0].commands![1]).frames);
        // One entry also shows that the callback ran just once.
        Assert.Equal(["result ch1.bin"], order);
    }

    [Fact]
    public void Missing_or_damaged_files_give_none_and_damage_is_logged_with_the_file()
    {
        using var h = new StoryHarness();
        Assert.Null(LoadThrough(h, "absent.bin"));

        var bytes = Write(Chapter(State("A", Text("t1", 0, null, "x"))), BinarySerializer.Compression.None);
        // Half of a real file begins correctly and ends too early, while the junk file below is
        // wrong from its first bytes and is reported as an unsupported format.
        h.Provider.Files["cut.bin"] = bytes[..(bytes.Length / 2)];
        Assert.Null(LoadThrough(h, "cut.bin"));
        Assert.True(h.Logs.Contains("'cut.bin'"));

        h.Provider.Files["junk.bin"] = "not a chapter"u8.ToArray();
        Assert.Null(LoadThrough(h, "junk.bin"));
        Assert.True(h.Logs.Contains("chapter 'junk.bin': unsupported format"));
    }

    [Fact]
    public void An_unknown_command_type_becomes_a_logged_placeholder_that_can_be_jumped_through()
    {
        using var h = new StoryHarness();
        var rec = h.Record();
        rec.Handles = c => c is Commands.UI.Text;
        // The recorder stops at t0, so t1 firing later shows that the jump to the placeholder
        // carried play onward.
        rec.Stops = c => c.id == "t0";
        var bytes = Write(Chapter(State("A",
            Text("t0", 0, null, "a"),
            new Commands.UI.HideText().At(1, "gone"),
            Text("t1", 1, null, "b"))), BinarySerializer.Compression.None);
        // The same file as a build without that command type would meet it.
        Replace(bytes, "Quillon.Player.Commands.UI.HideText", "Quillon.Player.Commands.UI.Vanished");
        h.Provider.Files["old.bin"] = bytes;

        var chapter = LoadThrough(h, "old.bin");

        var placeholder = Assert.IsType<Loader.InvalidCommand>(chapter!.states![0].commands![1]);
        // The unknown type loses its class but keeps its id and start time, which is what lets the
        // jump below find it by "gone".
        Assert.Equal(("gone", 1f), (placeholder.id, placeholder.startTime));
        Assert.True(h.Logs.Contains("Quillon.Player.Commands.UI.Vanished"));

        h.Start(chapter);
        Engine.Jump("gone", true);
        h.Step(3);
        Assert.Contains("rec fire t1", h.Transcript);
    }

    [Fact]
    public void A_chapter_of_ten_thousand_commands_loads_and_prepares()
    {
        using var h = new StoryHarness();
        var rec = h.Record();
        rec.Handles = c => c is Commands.UI.Text;
        h.Add<General>();
        var chapter = LargeChapter.Make(10_000);
        h.Provider.Files["big.bin"] = Write(chapter);

        var loaded = LoadThrough(h, "big.bin");
        Assert.Equal(10_000, loaded!.states!.Sum(s => s.commands!.Length));
        h.Start(loaded);

        // The first state's 25 dialogue lines each became a text and a wait.
        Assert.Contains("rec prepare 125", h.Transcript);
        // The last command of the last state is already a known label right after the start, so
        // labels are not limited to the state being played.
        Assert.True(Engine.HasLabel(loaded.states![^1].commands![^1].id));
    }

    [Fact]
    public void Drama_records_keep_their_stored_member_order_and_read_back()
    {
        var drama = new DramaData
        {
            package = "pkg",
            orientation = DramaData.Orientation.Landscape,
            episodes = [new DramaData.Episode { name = "E1", chapters = [new DramaData.Chapter { path = "c1.bin", modules = new() { ["Scene2D"] = "s.bin" } }] }],
        };
        var back = BinarySerializer.Deserialize<Data.DramaData>(BinarySerializer.Serialize(new Data.DramaData { drama = drama }));

        Assert.Equal(DramaData.Orientation.Landscape, back!.drama!.orientation);
        Assert.Equal("s.bin", back.drama.episodes![0].chapters![0].modules!["Scene2D"]);
        // The test sets no id, so this compares whatever id the new record started with.
        Assert.Equal(drama.id, back.drama.id);
        // Reflection lists the fields in declaration order here, so adding, renaming or moving a
        // field of DramaData fails this check.
        Assert.Equal(
            ["id", "package", "lang", "defaultPlayerName", "orientation", "episodes"],
            typeof(DramaData).GetFields().Select(f => f.Name));
    }

    /// <summary>
    /// Overwrites the first match in place and moves nothing, so both names must have the same
    /// UTF-8 length, as HideText and Vanished do with eight letters each. Otherwise the stored
    /// length before the name would no longer fit it.
    /// </summary>
    private static void Replace(byte[] bytes, string from, string to)
    {
        byte[] a = Encoding.UTF8.GetBytes(from), b = Encoding.UTF8.GetBytes(to);
        int at = bytes.AsSpan().IndexOf(a);
        Assert.True(at >= 0);
        b.CopyTo(bytes, at);
    }

    [Fact]
    public void Scene_data_reads_back_its_canvas_layers_and_nested_descriptions()
    {
        using var h = new StoryHarness();
        var group = new Scene2DNodes.TransformNode.Description { id = "bg", x = 3, scale = 2 };
        group.AddChild(new Scene2DNodes.AnchorNode.Description { id = "mark", layer = "front", y = 7 });
        var data = new Scene2DData
        {
            width = 1080,
            height = 1920,
            layers = [new Scene2D.LayerDescription { name = "front", influence = 0.5f }],
            descriptions = [group],
        };
        h.Provider.Files["scene.bin"] = BinarySerializer.Serialize(data, new BinarySerializer.SerializationOptions { compression = BinarySerializer.Compression.Deflate })!;

        Scene2DData? back = null;
        // The callback must run before the call returns, since the result is checked at once.
        Loader.LoadScene2DData("scene.bin", d => back = d);

        Assert.NotNull(back);
        Assert.Equal((1080, 1920), (back.width, back.height));
        Assert.Equal(("front", 0.5f), (back.layers![0].name, back.layers[0].influence));
        // The list's element type does not decide what is created: the group and its child each
        // come back as their own Description class.
        var g = Assert.IsType<Scene2DNodes.TransformNode.Description>(back.descriptions![0]);
        Assert.Equal(("bg", 3f, 2f), (g.id, g.x, g.scale));
        var mark = Assert.IsType<Scene2DNodes.AnchorNode.Description>(g.children![0]);
        Assert.Equal(("mark", "front", 7f), (mark.id, mark.layer, mark.y));

        // Starts as an object rather than null, so the final check passes only if the callback
        // really ran and delivered null.
        Scene2DData? missing = new();
        Loader.LoadScene2DData("absent.bin", d => missing = d);
        Assert.Null(missing);
    }
}
