namespace Quillon.Player.Commands.UI;

/// <summary>Sets which speaker names point the text box's arrow at which scene object.</summary>
public class TextArrow : InputCommand
{
    public List<kvp>? characters;

    /// <summary>One speaker name and the object it points at.</summary>
#pragma warning disable CS8981 // the lower-case name is the stored type name
    public class kvp
#pragma warning restore CS8981
    {
        public string? Key;
        public string? Value;
    }
}
