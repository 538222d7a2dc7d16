namespace Quillon.Platform.UI;

/// <summary>A list of listeners that can be replaced; one failing listener is logged and does not stop the others.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);

    public void RemoveListener(Action a) => _listeners.Remove(a);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Replaces every listener by this one.</summary>
    public void SetListener(Action a)
    {
        _listeners.Clear();
        _listeners.Add(a);
    }

    public void Invoke()
    {
        foreach (var a in _listeners.ToArray())
            UiEvents.Run(a);
    }
}

/// <summary>A list of listeners taking a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a) => _listeners.Add(a);

    public void RemoveListener(Action<T> a) => _listeners.Remove(a);

    public void RemoveAllListeners() => _listeners.Clear();

    public void SetListener(Action<T> a)
    {
        _listeners.Clear();
        _listeners.Add(a);
    }

    public void Invoke(T value)
    {
        foreach (var a in _listeners.ToArray())
            UiEvents.Run(() => a(value));
    }
}

internal static class UiEvents
{
    public static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"UI listener failed: {e}");
            if (Host.Current?.RethrowComponentErrors == true)
                throw;
        }
    }
}
