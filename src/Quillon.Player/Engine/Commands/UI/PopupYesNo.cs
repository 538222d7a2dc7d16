namespace Quillon.Player.Commands.UI;

/// <summary>A dialog whose two answers jump to nextYesID or nextNoID.</summary>
public class PopupYesNo : InputCommand
{
    public string? title;
    public string? text;
    public string? nextYesID;
    public string? nextNoID;
}
