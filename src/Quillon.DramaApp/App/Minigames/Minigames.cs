using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The app's mini-games by name, the running one and the last points balance given. One registry per main
/// thread, so parallel test hosts stay apart; the app has one.
/// </summary>
public static class Minigames
{
    /// <summary>Handed to a game's result sink when the play could not be started: the game gives the play back.</summary>
    public const int FailedPlay = -1;

    [ThreadStatic]
    private static Dictionary<string, IMinigame>? s_minigames;

    [ThreadStatic]
    private static int s_points;

    [ThreadStatic]
    private static IMinigame? s_current;

    private static Dictionary<string, IMinigame> Registered => s_minigames ??= new(StringComparer.Ordinal);

    /// <summary>The last points balance given.</summary>
    public static int Points => s_points;

    /// <summary>The running mini-game, or none.</summary>
    public static IMinigame? Current => s_current;

    public static void Register(IMinigame minigame)
    {
        var name = minigame.GetName();
        // a game left by a world that is gone (a host closed on this thread) gives way to the new scene's
        if (Registered.TryGetValue(name, out var known) && known is Component old && minigame is Component young
            && (old.IsDestroyed || old.SceneObject.World != young.SceneObject.World))
        {
            Registered[name] = minigame;
            if (s_current == known)
                s_current = null;
            return;
        }
        if (!Registered.TryAdd(name, minigame))
            Log.Error("Error: minigame " + name + " is already registered at Minigames");
    }

    /// <summary>Forgets a game whose scene went away; the running one stays current until it exits.</summary>
    public static void Unregister(IMinigame minigame)
    {
        var name = minigame.GetName();
        if (Registered.TryGetValue(name, out var known) && known == minigame)
            Registered.Remove(name);
    }

    public static List<string> GetNames() => Registered.Keys.ToList();

    public static bool IsRunning() => s_current is not null;

    /// <summary>Shows the named game with the last known balance; an unknown or empty name does nothing.</summary>
    public static void StartGame(string? name, Action<Action<int, string?>>? onRequestResult, Action? onResult, Action? onExit)
    {
        if (string.IsNullOrEmpty(name) || !Registered.TryGetValue(name, out var game))
            return;
        s_current = game;
        game.StartGame(onRequestResult, onResult, () =>
        {
            if (s_current == game)
                s_current = null;
            onExit?.Invoke();
        });
        game.SetPoints(s_points);
    }

    /// <summary>
    /// Asks the running game to close. It stays current until its exit action runs, so a back key that comes
    /// while its closing fade plays still lands on the game.
    /// </summary>
    public static void Close() => s_current?.Close();

    public static void SetAvailable(bool available)
    {
        foreach (var game in Registered.Values)
            game.SetAvailable(available);
    }

    public static void SetPoints(int points)
    {
        foreach (var game in Registered.Values)
            game.SetPoints(points);
        s_points = points;
    }

    /// <summary>Forgets every game and the balance (tests and a rebuilt scene).</summary>
    internal static void Reset()
    {
        s_minigames = null;
        s_points = 0;
        s_current = null;
    }
}
