namespace Quillon.Player.Commands.UI;

/// <summary>A full-screen banner image with an optional link.</summary>
public class Banner : InputCommand
{
    public string? image;
    public string? url;
}
