namespace Quillon.StandIn.Schema;

/// <summary>
/// One request batch: its elements by position, the X- headers that go with it, and the keys of its
/// answer in the order they are written.
/// </summary>
internal sealed record BatchShape(
    string Name,
    IReadOnlyList<CommandShape> Elements,
    IReadOnlyList<string> Headers,
    IReadOnlyList<string> AnswerKeys,
    int AnalyticsPosition = -1);
