namespace Quillon.Player.Commands.UI;

/// <summary>A choice paid with the in-app currency.</summary>
public class PremiumChoice : Choice
{
}
