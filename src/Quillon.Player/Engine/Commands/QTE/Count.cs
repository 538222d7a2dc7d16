namespace Quillon.Player.Commands.QTE;

/// <summary>A tap-count mini-game: count taps within time.</summary>
public class Count : UI.InputCommand
{
    public int count;
    public float time;
    public string? nextID;
    public string? failID;
}
