/*
 * Measures writing and reading one generated object graph with BinarySerializer and with
 * MessagePack. Setup builds the graph once and serializes it three ways, and the read benchmarks
 * then work on those stored byte arrays, so they don't pay for writing. The Bench* record types
 * below are the graph; BenchChapter.Make fills it, and FirstChapterReadBench also calls it for a
 * small graph. The records carry MessagePack attributes, while BinarySerializer gets its types
 * from the registration in Setup.
 */
using BenchmarkDotNet.Attributes;
using MessagePack;
using Quillon.Player.Resources;

namespace Quillon.Bench;

/// <summary>
/// Typed write and read of a chapter-like graph (10,000 command records with texts, lists and
/// nested records) in the binary object format, next to MessagePack with named keys on the same graph.
/// </summary>
[MemoryDiagnoser]
public class BinarySerializerBench
{
    private BenchChapter _chapter = null!;
    private byte[] _binary = null!;
    private byte[] _binaryZlib = null!;
    private byte[] _msgpack = null!;
    /// <summary>
    /// Turns compression off, so that WriteBinary and ReadBinary measure the format alone; the
    /// calls without options use the serializer's defaults.
    /// </summary>
    private static readonly BinarySerializer.SerializationOptions s_plain = new() { compression = BinarySerializer.Compression.None };

    [GlobalSetup]
    public void Setup()
    {
        // Registration comes before the first Serialize call. A new concrete record type used in
        // the graph belongs in this list as well as in the Union attributes if it is a command.
        foreach (var t in new[] { typeof(BenchChapter), typeof(BenchState), typeof(BenchText), typeof(BenchJump), typeof(BenchChoice), typeof(BenchOption), typeof(BenchMove), typeof(BenchCurve) })
            BinaryTypeRegistry.Register(t);
        _chapter = BenchChapter.Make(10_000);
        _binary = BinarySerializer.Serialize(_chapter, s_plain)!;
        _binaryZlib = BinarySerializer.Serialize(_chapter)!;
        _msgpack = MessagePackSerializer.Serialize(_chapter);
        // Checks the number of commands only, not their contents: 200 states of 50 commands must
        // add up to 10,000.
        if (BinarySerializer.Deserialize<BenchChapter>(_binary)!.states.Sum(s => s.commands.Count) != 10_000)
            throw new InvalidOperationException("the graph did not read back");
    }

    [Benchmark]
    public byte[]? WriteBinary() => BinarySerializer.Serialize(_chapter, s_plain);

    [Benchmark]
    public byte[] WriteMessagePack() => MessagePackSerializer.Serialize(_chapter);

    [Benchmark]
    public BenchChapter? ReadBinary() => BinarySerializer.Deserialize<BenchChapter>(_binary);

    [Benchmark]
    public BenchChapter? ReadBinaryZlib() => BinarySerializer.Deserialize<BenchChapter>(_binaryZlib);

    [Benchmark(Baseline = true)]
    public BenchChapter ReadMessagePack() => MessagePackSerializer.Deserialize<BenchChapter>(_msgpack);
}

[MessagePackObject(true)]
public sealed class BenchChapter
{
    public int id;
    public string name = "";
    public List<BenchState> states = [];

    /// <summary>
    /// Builds the same graph for the same count, because the random generator has a fixed seed and
    /// the rest is derived from the index. Of every ten commands six are texts, one a jump, one a
    /// choice and two are moves.
    /// </summary>
    public static BenchChapter Make(int commands)
    {
        var rng = new Random(7);
        string[] speakers = ["Mara", "Ilse", "Teo", "narrator"];
        string[] objects = ["bg_hall", "mara_body", "ilse_body", "door"];
        var chapter = new BenchChapter { id = 12, name = "The hall" };
        BenchState? state = null;
        for (int i = 0; i < commands; i++)
        {
            // Opens a new state at 0, 50, 100 and so on. Index 0 always does, which is why state
            // is not null when a command is added below; a count of 31 gives a single state.
            if (i % 50 == 0)
            {
                state = new BenchState { id = "state" + i };
                chapter.states.Add(state);
            }
            // The arms draw different amounts from rng, so reordering them or adding a draw
            // changes the random values of later commands.
            BenchCommand c = (i % 10) switch
            {
                < 6 => new BenchText
                {
                    speaker = speakers[rng.Next(speakers.Length)],
                    text = "Line " + i + ": the hall was quiet, and nobody said a word for a while.",
                    tags = i % 3 == 0 ? ["voice", "v" + i] : [],
                },
                6 => new BenchJump { nextID = i + 7 },
                7 => new BenchChoice
                {
                    options = [new BenchOption { text = "Stay " + i, nextID = i + 1 }, new BenchOption { text = "Leave " + i, nextID = i + 2 }],
                },
                _ => new BenchMove
                {
                    target = objects[rng.Next(objects.Length)],
                    x = rng.Next(-500, 500),
                    y = rng.Next(-300, 300),
                    curve = new BenchCurve { ease = "inOutSine", duration = 0.5f + (i % 4), loop = i % 2 == 0 },
                },
            };
            c.id = i;
            c.time = i * 0.25f;
            state!.commands.Add(c);
        }
        return chapter;
    }
}

[MessagePackObject(true)]
public sealed class BenchState
{
    public string id = "";
    public List<BenchCommand> commands = [];
}

/// <summary>
/// The numbers are written into the MessagePack data to tell which subclass follows.
/// FirstChapterReadBench.Plain writes the same numbers by hand, so a change here has to be made
/// there too.
/// </summary>
[Union(0, typeof(BenchText))]
[Union(1, typeof(BenchJump))]
[Union(2, typeof(BenchChoice))]
[Union(3, typeof(BenchMove))]
public abstract class BenchCommand
{
    public int id;
    public float time;
}

/// <summary>
/// With true, members are keyed by their field names, so renaming a field changes the MessagePack
/// data.
/// </summary>
[MessagePackObject(true)]
public sealed class BenchText : BenchCommand
{
    public string speaker = "";
    public string text = "";
    public List<string> tags = [];
}

[MessagePackObject(true)]
public sealed class BenchJump : BenchCommand
{
    public int nextID;
}

[MessagePackObject(true)]
public sealed class BenchChoice : BenchCommand
{
    public List<BenchOption> options = [];
}

[MessagePackObject(true)]
public sealed class BenchOption
{
    public string text = "";
    public int nextID;
}

[MessagePackObject(true)]
public sealed class BenchMove : BenchCommand
{
    public string target = "";
    public int x;
    public int y;
    public BenchCurve? curve;
}

[MessagePackObject(true)]
public sealed class BenchCurve
{
    public string ease = "";
    public float duration;
    public bool loop;
}
