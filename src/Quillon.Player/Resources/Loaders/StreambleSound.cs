namespace Quillon.Player.Resources;

/// <summary>The sound loader with streaming on: a local file stays open and is decoded while the clip plays.</summary>
public class StreambleSound : LoadableSound
{
    public override void Load(string[] names, Action onComplete) => LoadAs(names, true, onComplete);
}
