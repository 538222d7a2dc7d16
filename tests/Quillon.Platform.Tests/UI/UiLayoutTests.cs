/*
 * Checks the rectangles that anchors, layout groups and size fitters give to nodes. Each test
 * builds a small tree, lays it out with a host step or a forced layout, and compares the results
 * in canvas units with y pointing up. The canvas is 1920 units high for each window size used
 * here, and only its width follows the window's shape. Text sizes are taken from the default font
 * stack, so the expected values hold whatever font is in use.
 */
using System.Numerics;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Platform.Tests.UI;

public class UiLayoutTests
{
    // One fixed tree: a bottom bar of three stretching buttons, a centred box, a label sized to its text.
    private static (UiSystem Ui, HeadlessHost Host) Build(int w, int h)
    {
        var host = new HeadlessHost(w, h);
        var ui = UiSystem.For(host);
        var menu = ui[UiLayerId.Menu].Root;
        var bar = Ui.Panel(menu, "Bar", Ui.White).Node;
        bar.Rect.AnchorMin = new Vector2(0, 0);
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.OffsetMin = Vector2.Zero;
        bar.Rect.OffsetMax = new Vector2(0, 200);
        bar.AddComponent(new HorizontalLayoutGroup { Padding = Padding.All(10), Spacing = 10, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        for (var i = 0; i < 3; i++)
            Ui.Button(bar, "Btn" + i, "B" + i);
        var box = Ui.Panel(menu, "Box", Ui.White).Node;
        box.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var fit = Ui.Label(menu, "Fit", "Hello", 40, TextAnchor.UpperLeft);
        // The 10x10 size is only a start: the fitter replaces both sides with the text's own size,
        // while the top edge stays 20 units below the canvas top.
        fit.Rect.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(10, 10));
        fit.Node.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });
        host.Step();
        return (ui, host);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void FixedTreeLaysOutInCanvasUnitsAtAnyPortraitSize(int w, int h)
    {
        var (ui, host) = Build(w, h);
        using var _ = host;
        Assert.Equal(h / 1920f, ui.ScaleFactor);
        Assert.Equal(new UiRect(0, 0, 1080, 200), ui.Find("Menu/Bar")!.Rect.Rect);
        // (1080 - 2*10 padding - 2*10 spacing) / 3 = 346.67 each.
        var b1 = ui.Find("Menu/Bar/Btn1")!.Rect.Rect;
        Assert.Equal(10 + 346.667f + 10, b1.X, 2);
        Assert.Equal(346.667f, b1.Width, 2);
        // X is replaced so that the other three values can be compared exactly: the bottom padding
        // of 10, the shared width, and 200 - 2*10 = 180 for the height.
        Assert.Equal(new UiRect(10, 10, b1.Width, 180), b1 with { X = 10 });
        // Centred: (1080 - 400) / 2 = 340 and (1920 - 300) / 2 = 810.
        Assert.Equal(new UiRect(340, 810, 400, 300), ui.Find("Menu/Box")!.Rect.Rect);
        var fit = ui.Find("Menu/Fit")!.Rect.Rect;
        Assert.Equal(FontStack.Default.MeasureWidth("Hello", 40), fit.Width, 2);
        Assert.Equal(FontStack.Default.LineHeight(40), fit.Height, 2);
        Assert.Equal(1920 - 20, fit.YMax, 2);

        // The dump shows window pixels, so it scales with the window.
        var dump = ui.Dump(UiLayerId.Menu);
        var s = h / 1920f;
        Assert.Contains($"Menu/Box active {new UiRect(340 * s, 810 * s, 400 * s, 300 * s)}", dump);
    }

    [Fact]
    public void WideWindowWidensTheCanvasAndKeepsHeight()
    {
        var (ui, host) = Build(1920, 1080);
        using var _ = host;
        // The scale is 1080 / 1920 = 0.5625, so the canvas is 1920 / 0.5625 = 3413.3 units wide.
        Assert.Equal(1920 / (1080 / 1920f), ui.Find("Menu/Bar")!.Rect.Width, 1);
        Assert.Equal(1920, ui[UiLayerId.Menu].Root.Rect.Height);
    }

    [Fact]
    public void VerticalStackWithWrappedLabelsGetsHeightsFromWidths()
    {
        using var host = new HeadlessHost(1080, 1920);
        var ui = UiSystem.For(host);
        var list = Ui.Node(ui[UiLayerId.Menu].Root, "List");
        // The width is fixed at 300 and the height starts at 0. Widths must be settled first,
        // because the wrapped label's height depends on its width, and the list's height on both
        // labels.
        list.Rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0));
        list.AddComponent(new VerticalLayoutGroup { Spacing = 5, ChildForceExpandWidth = true });
        list.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var a = Ui.Label(list, "A", "one", 30);
        var b = Ui.Label(list, "B", string.Join(' ', Enumerable.Repeat("word", 30)), 30);
        ui.ForceLayout();
        var lh = FontStack.Default.LineHeight(30);
        Assert.Equal(lh, a.Rect.Height, 2);
        Assert.True(b.Rect.Height > 3 * lh);
        Assert.Equal(a.Rect.Height + 5 + b.Rect.Height, list.Rect.Height, 2);
        // With y pointing up, the second label's top edge lies 5 units below the first one's
        // bottom edge.
        Assert.Equal(a.Rect.Rect.Y - 5, b.Rect.Rect.YMax, 2);
    }

    [Fact]
    public void GridPlacesCellsInRowsAndDialogRootDrawsLast()
    {
        using var host = new HeadlessHost(1080, 1920);
        var ui = UiSystem.For(host);
        var layer = ui[UiLayerId.Menu];
        var grid = Ui.Node(layer.Root, "Grid");
        grid.AddComponent(new GridLayoutGroup { CellSize = new Vector2(300, 200), Spacing = new Vector2(10, 20), Padding = new Padding(5, 5, 5, 5) });
        for (var i = 0; i < 5; i++)
            Ui.Panel(grid, "Tile" + i, Ui.White);
        var late = Ui.Panel(layer.Root, "AddedLater", Ui.White);
        ui.ForceLayout();
        var t4 = ui.Find("Menu/Grid/Tile4")!.Rect.Rect;
        // Three cells of 300 with gaps of 10 fit into 1080 less the padding, a fourth does not.
        // Tile4 is therefore in the second row and second column: x = 5 + 310 = 315, and its
        // bottom edge is at 1920 - 5 - 220 - 200 = 1495.
        Assert.Equal(5 + 310, t4.X);
        Assert.Equal(1920 - 5 - 220 - 200, t4.Y);
        // The first word of each dump line is the node's path, so the list gives the nodes in dump
        // order.
        var order = ui.Dump(UiLayerId.Menu).Split('\n').Select(l => l.Split(' ')[0]).ToList();
        Assert.True(order.IndexOf("Menu/Dialogs") > order.IndexOf("Menu/AddedLater"));
        _ = late;
    }
}
