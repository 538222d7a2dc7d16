using Quillon.Player.Resources;

namespace Quillon.Player.Tests.StoryEngine;

/// <summary>A loader of a text through the current provider; counts its loads and unloads.</summary>
public sealed class TextResource : LoadableResource<string>
{
    [ThreadStatic]
    private static List<string>? s_events;

    /// <summary>"load NAME" and "unload NAME" lines of this thread.</summary>
    public static List<string> Events => s_events ??= new List<string>();

    private string? _name;

    public override void Load(string[] names, Action onComplete)
    {
        _name = names[0];
        Events.Add("load " + _name);
        ResourcesProvider.LoadText(_name, text =>
        {
            value = text;
            onComplete();
        });
    }

    public override void Unload()
    {
        Events.Add("unload " + _name);
        value = null;
    }
}
