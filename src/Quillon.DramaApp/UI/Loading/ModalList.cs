using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A caption over one button per entry ("Btn" + the entry's position); a tap picks that entry.</summary>
public sealed class ModalList : ModalView
{
    public const int MaxEntries = 8;

    private const float Row = 130;

    public Label _caption = null!;
    public UiNode _window = null!;

    private readonly List<Button> _buttons = new();

    public Action<string>? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => [];

    public static ModalList Build(SceneObject parent)
    {
        var window = Frame(parent, "List", 400);
        var view = window.Parent!.AddComponent<ModalList>();
        view._window = window;
        view._caption = Caption(window);
        return view;
    }

    public void Fill(string? caption, IReadOnlyList<string> entries)
    {
        _caption.Text = caption ?? "";
        foreach (var b in _buttons)
            SceneObject.Destroy(b.Node);
        _buttons.Clear();
        var shown = entries.Take(MaxEntries).ToList();
        _window.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 180 + shown.Count * Row));
        for (var i = 0; i < shown.Count; i++)
        {
            var entry = shown[i];
            _buttons.Add(Button(_window, "Btn" + i, entry, () => ResultAction?.Invoke(entry), 0, 700, shown.Count - 1 - i));
        }
    }
}
