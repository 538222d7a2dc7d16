namespace Quillon.Player;

/// <summary>A chapter script: its command states in order.</summary>
public class Chapter
{
    public string id = Command.NewId();
    public CommandState[]? states;

    /// <summary>A run of commands prepared and scheduled together on one timeline.</summary>
    public class CommandState
    {
        public string id = Command.NewId();
        public Command[]? commands;
    }
}
