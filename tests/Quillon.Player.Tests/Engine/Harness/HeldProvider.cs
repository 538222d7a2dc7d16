using Quillon.Player.Resources;

namespace Quillon.Player.Tests.StoryEngine;

/// <summary>
/// An in-memory provider that answers at once, or holds every request until <see cref="Release"/> while
/// <see cref="Hold"/> is set, so a test can look at the engine mid-preparation. Can lend pooled buffers.
/// </summary>
public sealed class HeldProvider : ResourcesProvider
{
    private readonly List<Action> _held = new();

    public Dictionary<string, byte[]> Files { get; } = new();

    /// <summary>Names that have a local file, and its path.</summary>
    public Dictionary<string, string> LocalPaths { get; } = new();

    public override bool TryGetLocalPath(string name, out string? path)
    {
        path = LocalPaths.GetValueOrDefault(name);
        return path is not null;
    }

    /// <summary>Names asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Names whose lent buffer was released.</summary>
    public List<string> Released { get; } = new();

    public bool Hold { get; set; }

    /// <summary>Bytes of garbage after the data in the lent buffer (as a pool's larger array would have).</summary>
    public int Slack { get; set; }

    public int HeldCount => _held.Count;

    public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded) =>
        LoadDataImplementation(name, (data, _, _) => onLoaded(data));

    public override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onLoaded)
    {
        Requests.Add(name);
        void Answer()
        {
            if (!Files.TryGetValue(name, out var data))
            {
                onLoaded(null, 0, null);
                return;
            }
            var lent = new byte[data.Length + Slack];
            data.CopyTo(lent, 0);
            for (int i = data.Length; i < lent.Length; i++)
                lent[i] = 0xA5;
            onLoaded(lent, data.Length, () => Released.Add(name));
        }
        if (Hold)
            _held.Add(Answer);
        else
            Answer();
    }

    /// <summary>Answers every held request in order.</summary>
    public void Release()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var answer in held)
            answer();
    }
}
