namespace Quillon.StandIn.Schema;

/// <summary>One command record as the client writes it: its id, then its keys in this exact order.</summary>
internal sealed record CommandShape(string Id, IReadOnlyList<(string Key, ValueRule Rule)> Params)
{
    public static CommandShape Of(string id, params (string Key, ValueRule Rule)[] parameters) => new(id, parameters);
}
