/*
 * Closes the text segment in MetaCommands.Expand, so later dialogue text lands after it.
 */
namespace Quillon.Player.Commands.UI;

/// <summary>A scripted AI-chat exchange.</summary>
public class AIChat : InputCommand
{
    public string? text;
    public string? profile;
    public string? affection;
    public string? name;
    public string? objectID;
}
