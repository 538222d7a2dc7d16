namespace Quillon.Platform.Text;

/// <summary>A font the player needs is not installed; the message names the package that brings it.</summary>
public sealed class FontNotFoundException : Exception
{
    public FontNotFoundException(string message)
        : base(message)
    {
    }
}
