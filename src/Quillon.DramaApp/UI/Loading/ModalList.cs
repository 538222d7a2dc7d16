/*
 * Lets the user pick one text from a list, reusing a single window for each showing.
 * ModalListController calls Fill, which replaces the buttons of the previous showing, then sets
 * ResultAction and makes the view visible. A tap hands the entry's text, not its position, to
 * ResultAction.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// A caption over one button per entry ("Btn" + the entry's position); a tap picks that entry. At most
/// eight rows show at once; a longer list scrolls.
/// </summary>
public sealed class ModalList : ModalView
{
    public const int MaxVisibleEntries = 8;

    /// <summary>
    /// Height one entry takes up: the button's 110 plus a gap of 20, which Build derives as the
    /// layout spacing.
    /// </summary>
    private const float Row = 130;
    private const float ButtonHeight = 110;

    public Label _caption = null!;
    public UiNode _window = null!;
    public ScrollView _entries = null!;

    private readonly List<Button> _buttons = new();

    public Action<string>? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => [];

    public static ModalList Build(SceneObject parent)
    {
        var window = Frame(parent, "List", 400);
        var view = window.Parent!.AddComponent<ModalList>();
        view._window = window;
        view._caption = Caption(window);
        var entries = Ui.ScrollView(window, "Entries", 16);
        entries.Node.Rect.Stretch(100, 40, 84, 140);
        entries.Content.GetComponent<VerticalLayoutGroup>()!.Spacing = Row - ButtonHeight;
        view._entries = entries;
        return view;
    }

    public void Fill(string? caption, IReadOnlyList<string> entries)
    {
        _caption.Text = caption ?? "";
        foreach (var b in _buttons)
            SceneObject.Destroy(b.Node);
        _buttons.Clear();
        var rows = Math.Min(entries.Count, MaxVisibleEntries);
        // The 180 equals the scroll area's insets of 40 and 140, leaving 130 per row: 3 entries
        // give a height of 570, 8 or more give 1220.
        _window.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 180 + rows * Row));
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // Each handler captures its own entry but looks up ResultAction at the tap, so the
            // action may be assigned after Fill.
            var b = Ui.Button(_entries.Content, "Btn" + i, entry, () => ResultAction?.Invoke(entry));
            b.GetComponent<Panel>()!.Color = new Vector4(0.3f, 0.45f, 0.75f, 1);
            var label = b.Node.Child("Label")!.GetComponent<Label>()!;
            label.Node.Name = "Text";
            label.Color = Ui.White;
            b.Node.AddComponent(new LayoutElement { PreferredHeight = ButtonHeight });
            _buttons.Add(b);
        }
        // The scroll view outlives a showing, so a position left by the previous list has to be
        // reset.
        _entries.ScrollOffset = 0;
        // a list that fits needs no bar
        _entries.Scrollbar?.SceneObject.SetActive(entries.Count > MaxVisibleEntries);
    }
}
