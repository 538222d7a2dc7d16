namespace Quillon.StandIn.Content;

/// <summary>A content directory that cannot be served; the message names the file and the field.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
