namespace Quillon.Player.DramaApp;

/// <summary>A mini-game of the app's scenes, known to <see cref="Minigames"/> by its name.</summary>
public interface IMinigame
{
    /// <summary>The name by which the login offers the game.</summary>
    string GetName();

    /// <summary>
    /// Shows the game. It calls <paramref name="onRequestResult"/> when the user starts a play, handing it the
    /// sink of the play's result (points won, symbol name; <see cref="Minigames.FailedPlay"/> points when the
    /// play could not be started); <paramref name="onResult"/> once that result has
    /// been shown; <paramref name="onExit"/> when it has closed.
    /// </summary>
    void StartGame(Action<Action<int, string?>>? onRequestResult, Action? onResult, Action? onExit);

    /// <summary>Closes the game; it calls its exit action when done.</summary>
    void Close();

    void SetAvailable(bool available);

    void SetPoints(int points);
}
