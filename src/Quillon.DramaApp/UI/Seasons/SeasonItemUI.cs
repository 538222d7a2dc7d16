/*
 * Builds and drives one season's tile: a button with a picture, a title strip and a larger panel
 * that serves as the selection mark. The owner fills the tile through SetTitle and SetImage and
 * assigns ClickAction. SetSelected both shows the mark and sets the flag that OnClick checks
 * before it runs the action. The tile does not select itself on a tap; the owner has to call
 * SetSelected.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>One season's tile: picture, optional title and the selection mark. Tapping the selected tile does nothing.</summary>
public sealed class SeasonItemUI : Component
{
    public UiNode _titleRect = null!;
    public UiNode _selectionRect = null!;
    public Label _title = null!;
    public Image _image = null!;

    private bool _selected;

    public Action? ClickAction { get; set; }

    public bool Selected => _selected;

    public static SeasonItemUI Build(SceneObject parent, string name)
    {
        var tile = Ui.Panel(parent, name, new Vector4(0.2f, 0.22f, 0.3f, 1), 20);
        tile.Node.AddComponent(new LayoutElement { PreferredHeight = 360 });
        var item = tile.Node.AddComponent<SeasonItemUI>();
        var selection = Ui.Panel(tile.Node, "Selection", new Vector4(0.95f, 0.75f, 0.3f, 1), 24);
        selection.RaycastTarget = false;
        // Negative insets push the mark 10 units out past the tile on each side, so it shows as a
        // rim around it.
        selection.Rect.Stretch(-10, -10, -10, -10);
        item._selectionRect = selection.Node;
        item._image = Ui.Image(tile.Node, "Image", null);
        item._image.RaycastTarget = false;
        item._image.Rect.Stretch(10, 10, 10, 10);
        item._image.Node.AddComponent(new RoundedCorners { _radius = 14 });
        var titleRect = Ui.Panel(tile.Node, "TitleRect", new Vector4(0, 0, 0, 0.6f));
        titleRect.RaycastTarget = false;
        titleRect.Rect.AnchorMax = new Vector2(1, 0);
        // The strip spans 10 to 100 units above the tile's lower edge, 90 in all, and is inset by
        // 10 at the sides like the picture.
        titleRect.Rect.OffsetMin = new Vector2(10, 10);
        titleRect.Rect.OffsetMax = new Vector2(-10, 100);
        item._titleRect = titleRect.Node;
        item._title = Ui.Label(titleRect.Node, "Title", "", 44);
        item._title.Color = Ui.White;
        item._title.RaycastTarget = false;
        tile.Node.AddComponent<Button>().OnClick.AddListener(item.OnClick);
        selection.Node.SetActive(false);
        return item;
    }

    public void SetTitle(string? title)
    {
        // A null or empty title hides the whole strip, so no dark band is left over the picture.
        _titleRect.SetActive(!string.IsNullOrEmpty(title));
        _title.Text = title.NoBreakSpaces();
    }

    /// <summary>The whole picture centred with its aspect kept; without one, black stretched over the tile.</summary>
    public void SetImage(IUiTexture? picture)
    {
        _image.Texture = picture;
        _image.PreserveAspect = picture != null;
        _image.Color = picture != null ? Ui.White : Ui.Black;
    }

    public void SetSelected(bool selected)
    {
        _selected = selected;
        _selectionRect.SetActive(selected);
    }

    public void OnClick()
    {
        if (!_selected)
            ClickAction?.Invoke();
    }
}
