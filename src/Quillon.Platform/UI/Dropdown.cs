using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>
/// A choice among options. Clicking opens the list on the layer's dialog root; choosing an item sets the
/// value, and its event runs only on change. New options keep the chosen index where it still exists.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;
    private UiNode? _list;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Label that shows the chosen option.</summary>
    public Label? Caption { get; set; }

    /// <summary>Height of one item of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 90;

    public IReadOnlyList<string> Options => _options;

    public bool IsExpanded => _list != null;

    /// <summary>The open list, while expanded; its items are buttons named "Item" + index.</summary>
    public UiNode? List => _list;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        RefreshCaption();
    }

    private void Set(int value, bool notify)
    {
        value = Math.Clamp(value, 0, Math.Max(0, _options.Count - 1));
        if (value == _value)
        {
            RefreshCaption();
            return;
        }
        _value = value;
        RefreshCaption();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void RefreshCaption()
    {
        if (Caption != null)
            Caption.Text = _value < _options.Count ? _options[_value] : "";
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable)
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the list below the control.</summary>
    public void Show()
    {
        if (_list != null || Node.UiLayer is not { } layer)
            return;
        var root = new UiNode("Dropdown List", layer.DialogRoot);
        root.Rect.Stretch();
        _list = root;
        // A transparent cover: a click outside the list closes it.
        var blocker = new UiNode("Blocker", root);
        blocker.Rect.Stretch();
        blocker.AddComponent(new Panel { Color = Vector4.Zero });
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var r = Rect.Rect;
        var lr = layer.Root.Rect.Rect;
        var height = ItemHeight * _options.Count;
        var box = new UiNode("Items", root);
        box.Rect.AnchorMin = box.Rect.AnchorMax = Vector2.Zero;
        box.Rect.Pivot = new Vector2(0, 1);
        box.Rect.OffsetMin = new Vector2(r.X - lr.X, r.Y - lr.Y - height);
        box.Rect.OffsetMax = new Vector2(r.XMax - lr.X, r.Y - lr.Y);
        box.AddComponent(new Panel { Color = new Vector4(1, 1, 1, 1) });
        box.AddComponent(new VerticalLayoutGroup { ChildForceExpandWidth = true });
        for (var i = 0; i < _options.Count; i++)
        {
            var index = i;
            var item = new UiNode("Item" + i, box);
            item.AddComponent(new LayoutElement { PreferredHeight = ItemHeight });
            item.AddComponent(new Panel { Color = i == _value ? new Vector4(0.85f, 0.85f, 0.85f, 1) : new Vector4(1, 1, 1, 1) });
            item.AddComponent<Button>().OnClick.AddListener(() =>
            {
                Hide();
                Value = index;
            });
            var label = new UiNode("Label", item);
            label.Rect.Stretch(20, 0, 20, 0);
            label.AddComponent(new Label
            {
                Text = _options[i],
                FontSize = Caption?.FontSize ?? 40,
                Alignment = Text.TextAnchor.MiddleLeft,
                RaycastTarget = false,
                RichText = false,
            });
        }
        layer.System.ForceLayout();
    }

    public void Hide()
    {
        if (_list is null)
            return;
        SceneObject.Destroy(_list);
        _list = null;
    }

    protected internal override void OnDisable() => Hide();
}
