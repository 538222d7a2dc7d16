/*
 * Measures loading a large chapter, first the read alone and then the read followed by the
 * engine's preparation. Setup serializes a generated chapter into _file and creates a scene with
 * the Engine and General components. ReadAndPrepare goes through Engine's static methods, so it
 * relies on that scene being there, while Read needs only the bytes.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Platform;
using Quillon.Player;
using Quillon.Player.Drama;
using Quillon.Player.Resources;

namespace Quillon.Bench;

/// <summary>A chapter of 10,000 commands in one state: reading it from its file, and reading plus preparing it.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class EngineChapterBench
{
    private byte[] _file = null!;
    private HeadlessHost _host = null!;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    [GlobalSetup]
    public void Setup()
    {
        // Done before the chapter is serialized and read, since both handle the command types.
        Loader.RegisterRecordTypes();
        var commands = new Command[10_000];
        for (int i = 0; i < commands.Length; i++)
        {
            float t = i * 0.25f;
            // The four kinds take turns, which gives 2,500 of each.
            commands[i] = (i % 4) switch
            {
                0 => new Quillon.Player.Commands.Content { speaker = "Ann", text = "Line " + i, startTime = t },
                1 => new Quillon.Player.Commands.UI.Text { text = "Aside " + i, startTime = t },
                2 => new Quillon.Player.Commands.Expression { expression = "n++", startTime = t },
                _ => new Quillon.Player.Commands.Jump { nextID = "S1", startTime = t },
            };
        }
        // S1 holds no commands and is there as the state the jumps name.
        var chapter = new Chapter
        {
            id = "big",
            states = [new Chapter.CommandState { id = "S0", commands = commands }, new Chapter.CommandState { id = "S1", commands = [] }],
        };
        _file = BinarySerializer.Serialize(chapter)!;

        _host = new HeadlessHost();
        var root = new SceneObject("Story");
        root.AddComponent<Engine>();
        root.AddComponent<General>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Loader.ReadChapter, 10,000 commands")]
    public Chapter? Read() => Loader.ReadChapter(_file, _file.Length, "big.bin");

    [Benchmark(Description = "read + Engine.SetChapter + Engine.Load, 10,000 commands")]
    public bool ReadAndPrepare()
    {
        // Reads a new chapter each time, so that preparation never meets one it has already
        // handled.
        var chapter = Loader.ReadChapter(_file, _file.Length, "big.bin");
        bool ready = false;
        // Load starts from SetChapter's callback. The result is true only if both callbacks have
        // run by the time SetChapter returns.
        Engine.SetChapter(chapter, () => Engine.Load(null, () => ready = true));
        return ready;
    }
}
