namespace Quillon.StandIn.Wire;

/// <summary>A body that is not one well-formed MessagePack value.</summary>
public sealed class MsgFormatException(string message, Exception? inner = null) : Exception(message, inner);
