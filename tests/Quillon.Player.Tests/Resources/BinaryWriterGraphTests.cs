/*
 * Grows value trees from seeded random numbers and checks the writer on them in two ways: against
 * stored SHA-256 digests, and by reading a file back and writing it again. Tree sets up the
 * generator and a node budget, Node fills one GraphNode and calls itself for the children, and
 * Text supplies strings that often repeat. A tree takes its draws from one Random in a fixed
 * order, so adding, dropping or moving a draw changes the trees and breaks the match with the
 * digests.
 */
using System.Globalization;
using System.Security.Cryptography;
using Quillon.Player.Resources;
using static Quillon.Player.Resources.BinarySerializer;

namespace Quillon.Player.Tests.Resources;

/// <summary>A record with a member of every shape the writer stores, nesting itself and the shape records.</summary>
[BinaryRecord]
public sealed class GraphNode
{
    public int number;
    public float ratio;
    public bool flag;
    public string? text;
    public Mood mood;
    public SmallMood smallMood;
    public byte tiny;
    public char letter;
    public List<string?>? texts;
    public string[]? labels;
    public int[]? ints;
    public List<GraphNode?>? children;
    public List<Shape?>? shapes;
    public Dictionary<string, object?>? table;
    public Point at;
    public object? anything;

    public string? Caption { get; set; }
}

// Random value trees of every member shape, written as files: the bytes must stay those the format has always
// had (the digests were taken from the writer before it was rebuilt), and a read tree writes back the same bytes.
public class BinaryWriterGraphTests
{
    /// <summary>
    /// Few enough to repeat within a tree, with an empty text and characters of one to four UTF-8
    /// bytes among them.
    /// </summary>
    private static readonly string[] s_words = ["a", "door", "Mia", "", "the hall was quiet", "é語", "\uD83D\uDE00", "x y"];

    public BinaryWriterGraphTests() => Bin.Ensure();

    /// <summary>
    /// Seeds divisible by three write enums by name, the others by number. The choice depends on
    /// the seed alone, so both writes of a round trip agree.
    /// </summary>
    private static SerializationOptions Options(int seed) => new() { compression = Compression.None, enumsAsStrings = seed % 3 == 0 };

    // Seeds 0..199 are small trees; the last one is large enough for a pool of more than 255 texts.
    private static IEnumerable<int> Seeds => Enumerable.Range(0, 200).Append(1000);

    [Fact]
    public void Random_trees_are_written_byte_for_byte_as_before()
    {
        var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "binary-writer-digests.txt"));
        var actual = Seeds.Select(seed => Digest(seed)).ToArray();
        // The counts are compared first, so a seed added without its fixture line fails here and
        // not with an index error in the loop.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < actual.Length; i++)
            Assert.True(expected[i] == actual[i], $"the tree of seed {actual[i].Split(' ')[0]} is written differently");
    }

    [Fact]
    public void A_tree_read_back_writes_the_same_bytes()
    {
        foreach (int seed in Seeds)
        {
            var file = Serialize(Tree(seed), Options(seed))!;
            var back = Deserialize<GraphNode>(file);
            Assert.NotNull(back);
            // Comparing bytes instead of trees avoids a deep comparison and also works for ratio,
            // where NaN is not equal to itself under ==.
            Assert.True(file.AsSpan().SequenceEqual(Serialize(back, Options(seed))), $"seed {seed}");
        }
    }

    private static string Digest(int seed) =>
        seed.ToString(CultureInfo.InvariantCulture) + " " + Convert.ToHexString(SHA256.HashData(Serialize(Tree(seed), Options(seed))!));

    internal static GraphNode Tree(int seed)
    {
        var rng = new Random(seed);
        // The budget of 4 to 63 is the largest number of nodes in the tree. It is passed by
        // reference, so all branches draw on the same rest.
        int budget = 4 + rng.Next(60);
        var root = Node(rng, ref budget, 0);
        if (seed >= 1000)
        {
            // hundreds of small trees side by side
            root.children = [];
            // This replaces the children grown above, but the draws spent on them still decide
            // what follows.
            for (int i = 0; i < 600; i++)
            {
                budget = 1 + rng.Next(8);
                root.children.Add(Node(rng, ref budget, 1));
            }
        }
        return root;
    }

    /// <summary>
    /// One in ten is null, five in ten come from the fixed words, and four in ten are numbered. For
    /// the last kind a first draw picks the range: 8 makes repeats likely, 100000 makes them rare.
    /// </summary>
    private static string? Text(Random rng) => rng.Next(10) switch
    {
        0 => null,
        < 6 => s_words[rng.Next(s_words.Length)],
        // mostly distinct texts, some of them met again
        _ => "t" + rng.Next(rng.Next(3) switch { 0 => 8, 1 => 1000, _ => 100000 }).ToString(CultureInfo.InvariantCulture),
    };

    private static GraphNode Node(Random rng, ref int budget, int depth)
    {
        budget--;
        var n = new GraphNode
        {
            number = rng.Next(3) == 0 ? rng.Next(-5, 5) : rng.Next(),
            ratio = rng.Next(4) == 0 ? float.NaN : (float)(rng.NextDouble() * 100 - 50),
            flag = rng.Next(2) == 0,
            text = Text(rng),
            mood = rng.Next(2) == 0 ? Mood.Calm : Mood.Angry,
            smallMood = rng.Next(2) == 0 ? SmallMood.Low : SmallMood.High,
            tiny = (byte)rng.Next(256),
            letter = (char)rng.Next(32, 0x3000),
            at = new Point { x = rng.Next(-9, 9), y = rng.Next() },
            Caption = Text(rng),
        };
        if (rng.Next(3) == 0)
            n.texts = [.. Enumerable.Range(0, rng.Next(5)).Select(_ => Text(rng))];
        if (rng.Next(4) == 0)
            n.labels = [.. Enumerable.Range(0, rng.Next(4)).Select(_ => Text(rng) ?? "")];
        if (rng.Next(4) == 0)
            n.ints = [.. Enumerable.Range(0, rng.Next(4)).Select(_ => rng.Next(-100, 100))];
        if (rng.Next(4) == 0)
        {
            n.shapes = [.. Enumerable.Range(0, rng.Next(4)).Select(_ => rng.Next(3) switch
            {
                0 => (Shape?)new Circle { label = Text(rng), radius = rng.Next(10) },
                1 => new Square { label = Text(rng), side = rng.Next(10), inner = rng.Next(2) == 0 ? new Circle { label = Text(rng) } : null },
                _ => null,
            })];
        }
        if (rng.Next(5) == 0)
        {
            n.table = [];
            // The count is drawn once, but equal keys overwrite each other, so the table can end
            // up smaller. A null text becomes "k", since a dictionary takes no null key.
            for (int i = rng.Next(4); i > 0; i--)
                n.table[Text(rng) ?? "k"] = rng.Next(4) switch { 0 => rng.Next(), 1 => Text(rng), 2 => (float)rng.Next(9), _ => null };
        }
        n.anything = rng.Next(6) switch
        {
            0 => rng.Next(),
            1 => Text(rng),
            2 => 2.5f,
            3 => new Empty(),
            _ => null,
        };
        // The order of the conditions matters: the draw is made only when depth and budget allow
        // children, so moving it forward would shift the later draws. Nodes at depth 6 stay
        // without children.
        if (depth < 6 && budget > 0 && rng.Next(3) != 0)
        {
            n.children = [];
            for (int i = rng.Next(1, 6); i > 0 && budget > 0; i--)
                n.children.Add(rng.Next(8) == 0 ? null : Node(rng, ref budget, depth + 1));
        }
        return n;
    }
}
