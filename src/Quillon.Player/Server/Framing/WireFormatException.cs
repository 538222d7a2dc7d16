namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A server document that does not match the record it is read as; the message names where it broke.</summary>
public sealed class WireFormatException : Exception
{
    public WireFormatException(string reason)
        : this(reason, null, null)
    {
    }

    public WireFormatException(string reason, string? path, Exception? inner)
        : base(path is null ? reason : $"{reason} at {path}", inner)
    {
        Reason = reason;
        Path = path;
    }

    /// <summary>What was wrong, without the location.</summary>
    public string Reason { get; }

    /// <summary>Records and keys from the outside in, e.g. <c>Response."050001" / UserStatusData."point"</c>.</summary>
    public string? Path { get; }
}
