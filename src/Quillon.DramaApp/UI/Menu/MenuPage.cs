using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The frame every menu panel shares: a sheet with its title at the top and a column of rows.</summary>
public sealed class MenuPage
{
    public static readonly Vector4 Sheet = new(0.12f, 0.13f, 0.2f, 1);
    public static readonly Vector4 Text = new(0.95f, 0.93f, 0.88f, 1);
    public static readonly Vector4 ButtonColor = new(0.3f, 0.45f, 0.75f, 1);

    private MenuPage(UiNode node, Label title, UiNode content)
    {
        Node = node;
        Title = title;
        Content = content;
    }

    public UiNode Node { get; }

    public Label Title { get; }

    public UiNode Content { get; }

    /// <summary>A hidden panel with a title holding its key and an empty "Content" column below it.</summary>
    public static MenuPage Build(SceneObject parent, string name, string titleKey)
    {
        var sheet = Ui.Panel(parent, name, Sheet, 30);
        sheet.Rect.Stretch(40, 220, 40, 200);
        var title = Ui.Label(sheet.Node, "Title", titleKey, 60);
        title.Color = Text;
        title.RaycastTarget = false;
        title.Rect.AnchorMin = new Vector2(0, 1);
        title.Rect.OffsetMin = new Vector2(120, -150);
        title.Rect.OffsetMax = new Vector2(-120, -30);
        var content = Ui.Node(sheet.Node, "Content");
        content.Rect.Stretch(50, 40, 50, 190);
        content.AddComponent(new VerticalLayoutGroup { Spacing = 30, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        sheet.Node.SetActive(false);
        return new MenuPage(sheet.Node, title, content);
    }

    /// <summary>A wide button of the column, its label a child named "Label".</summary>
    public static Button RowButton(SceneObject column, string name, string text, float height = 130)
    {
        var b = Ui.Button(column, name, text);
        b.GetComponent<Panel>()!.Color = ButtonColor;
        b.Node.Child("Label")!.GetComponent<Label>()!.Color = Ui.White;
        b.Node.AddComponent(new LayoutElement { PreferredHeight = height });
        return b;
    }

    /// <summary>A round corner button of the sheet (close at the right, back at the left).</summary>
    public static Button CornerButton(UiNode sheet, string name, string text, Action onClick, bool right)
    {
        var b = Ui.Button(sheet, name, text, onClick);
        b.Rect.Place(new Vector2(right ? 1 : 0, 1), new Vector2(right ? -75 : 75, -90), new Vector2(100, 100));
        return b;
    }
}
