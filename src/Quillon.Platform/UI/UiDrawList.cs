namespace Quillon.Platform.UI;

/// <summary>What the UI draws into a target of a size: commands in order, later ones on top.</summary>
public sealed class UiDrawList
{
    internal UiDrawList(int width, int height, IReadOnlyList<UiDrawCommand> commands)
    {
        Width = width;
        Height = height;
        Commands = commands;
    }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<UiDrawCommand> Commands { get; }

    public IEnumerable<T> OfType<T>() where T : UiDrawCommand => Commands.OfType<T>();
}
