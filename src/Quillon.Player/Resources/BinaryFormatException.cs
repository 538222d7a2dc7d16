namespace Quillon.Player.Resources;

/// <summary>A binary object payload that ends early or whose counts, sizes or nesting cannot be right.</summary>
public sealed class BinaryFormatException : FormatException
{
    public BinaryFormatException(string message)
        : base(message)
    {
    }
}
