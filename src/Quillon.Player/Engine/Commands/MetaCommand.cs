namespace Quillon.Player;

/// <summary>A command that is expanded into other commands before it is scheduled.</summary>
public abstract class MetaCommand : Command
{
}
