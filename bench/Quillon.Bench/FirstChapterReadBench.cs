using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MessagePack;
using Quillon.Player.Drama;

namespace Quillon.Bench;

/// <summary>
/// The first chapter read in a process, the one that pays for building the readers: each launch is a new
/// process whose only call is the measured one. The sample drama's first chapter in the binary object format
/// (as packed by the content tool), next to MessagePack reading a chapter graph of the same size.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 7, iterationCount: 1)]
[MedianColumn]
public class FirstChapterReadBench
{
    private byte[] _chapter = null!;
    private byte[] _msgpack = null!;

    [GlobalSetup]
    public void Setup()
    {
        _chapter = File.ReadAllBytes(SampleChapter("chapters/e1c1.chapter"));
        // written through the untyped formatter, so that the typed reader is still cold when it is measured
        _msgpack = MessagePackSerializer.Serialize<object?>(Plain(BenchChapter.Make(31)));
    }

    [Benchmark(Description = "binary object format, sample chapter (31 commands)")]
    public object? ReadBinary() => Loader.ReadChapter(_chapter, _chapter.Length, "e1c1.chapter");

    [Benchmark(Baseline = true, Description = "MessagePack, chapter graph of 31 commands")]
    public object ReadMessagePack() => MessagePackSerializer.Deserialize<BenchChapter>(_msgpack);

    // The packed sample's asset file of a name, found from the working folder or the program upwards.
    private static string SampleChapter(string name)
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var index = Path.Combine(dir.FullName, "samples", "out", "index.json");
                if (!File.Exists(index))
                    continue;
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(index));
                foreach (var drama in doc.RootElement.GetProperty("dramas").EnumerateArray())
                {
                    foreach (var asset in drama.GetProperty("assets").EnumerateArray())
                    {
                        if (asset.GetProperty("name").GetString() == name)
                            return Path.Combine(dir.FullName, "samples", "out", "assets", asset.GetProperty("md5").GetString()!);
                    }
                }
            }
        }
        throw new FileNotFoundException($"the packed sample drama with {name} was not found: run ./play or the content tool first");
    }

    // The graph as maps and arrays of plain values, in the layout the typed formatter reads (unions as [key, value]).
    private static object? Plain(object? value)
    {
        switch (value)
        {
            case null or string or int or float or bool:
                return value;
            case System.Collections.IList list:
                return list.Cast<object?>().Select(Plain).ToList();
            case BenchCommand command:
                int key = command switch { BenchText => 0, BenchJump => 1, BenchChoice => 2, _ => 3 };
                return new object?[] { key, Fields(command) };
            default:
                return Fields(value);
        }
    }

    private static Dictionary<string, object?> Fields(object value) =>
        value.GetType().GetFields().ToDictionary(f => f.Name, f => Plain(f.GetValue(value)));
}
