namespace Quillon.Tests.Support;

/// <summary>
/// The window library keeps one window per process, so window tests of an assembly run one at a time:
/// put <c>[Collection(WindowCollection.Name)]</c> on every class that opens a window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
