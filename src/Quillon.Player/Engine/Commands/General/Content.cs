namespace Quillon.Player.Commands;

/// <summary>A line of dialogue; expanded into a text and a wait before scheduling.</summary>
public class Content : MetaCommand
{
    public string? speaker;
    public string? text;
}
