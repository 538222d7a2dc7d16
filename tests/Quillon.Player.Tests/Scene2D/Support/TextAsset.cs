using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>A loader that records what was asked of it and completes at once.</summary>
public sealed class TextAsset : LoadableResource<string>
{
    [ThreadStatic]
    private static List<string>? s_loaded;

    /// <summary>Keys loaded on this thread.</summary>
    public static List<string> Loaded => s_loaded ??= new List<string>();

    public override void Load(string[] names, Action onComplete)
    {
        Loaded.Add(string.Join("@", names));
        value = names[0];
        onComplete();
    }

    public override void Unload() => value = null;
}
