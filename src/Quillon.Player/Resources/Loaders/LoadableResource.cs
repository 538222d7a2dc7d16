namespace Quillon.Player.Resources;

/// <summary>The base of every typed loader a resources list holds: loads a value from one or more names, unloads it again.</summary>
public abstract class LoadableResource
{
    /// <summary>Starts loading; onComplete runs exactly once, also on failure.</summary>
    public abstract void Load(string[] names, Action onComplete);

    /// <summary>Releases what the value holds.</summary>
    public abstract void Unload();
}
