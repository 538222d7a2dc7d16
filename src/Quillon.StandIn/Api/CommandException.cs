namespace Quillon.StandIn.Api;

/// <summary>A command the server refuses; the whole batch is undone and answered with X-Status 2.</summary>
internal sealed class CommandException(string message) : Exception(message);
