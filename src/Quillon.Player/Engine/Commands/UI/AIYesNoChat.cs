namespace Quillon.Player.Commands.UI;

/// <summary>An AI-chat exchange that ends with the user's yes or no.</summary>
public class AIYesNoChat : AIChat
{
    public string? response;
}
