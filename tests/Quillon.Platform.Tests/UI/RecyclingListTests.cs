/*
 * Shows that a scrolling list of 10,000 rows is served by a small, constant set of row objects.
 * The Source class supplies the fixed sizes, counts the rows it creates and writes the row index
 * into each label. The test scrolls to the middle and to the end, stepping the host after each
 * move so that the list rebinds its rows.
 */
using System.Numerics;
using Quillon.Platform.UI;

namespace Quillon.Platform.Tests.UI;

public class RecyclingListTests
{
    private sealed class Source : IRecyclingListSource
    {
        /// <summary>
        /// Must be set before the list reads ScrollOffset, which passes straight through to it.
        /// </summary>
        public ScrollView View = null!;
        public int Created;

        public int RowCount => 10_000;

        public float RowHeight => 48;

        public float ViewportHeight => 500;

        public float ScrollOffset => View.ScrollOffset;

        public UiNode CreateRow(UiNode parent)
        {
            Created++;
            return Ui.Label(parent, "Row", "", 30).Node;
        }

        public void BindRow(UiNode row, int index) => row.Require<Label>().Text = "line " + index;
    }

    [Fact]
    public void TenThousandRowsUseFewObjectsAndBindTheRowsInView()
    {
        using var host = new HeadlessHost(1080, 1920);
        var ui = UiSystem.For(host);
        var sv = Ui.ScrollView(ui[UiLayerId.GameUI].Root, "Backlog");
        sv.Node.Rect.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(800, 500));
        // The list positions its rows itself.
        SceneObject.Destroy(sv.Content.GetComponent<VerticalLayoutGroup>());
        SceneObject.Destroy(sv.Content.GetComponent<ContentSizeFitter>());
        var src = new Source { View = sv };
        var list = sv.Content.AddComponent(new RecyclingList { Source = src });
        host.Step(2);

        // 500 / 48 = 10.4 rounds up to 11 rows, and two spare ones make 13.
        var max = (int)Math.Ceiling(500 / 48.0) + 2;
        Assert.Equal(max, src.Created);
        Assert.Equal(10_000 * 48, sv.Content.Rect.Height, 0);
        Assert.Equal(Enumerable.Range(0, max), list.BoundIndices.OrderBy(i => i));

        // Rows 5000 to 5010 touch the viewport: it ends at 240510, inside row 5010, which starts
        // at 240480.
        sv.ScrollOffset = 48 * 5000 + 10;
        host.Step();
        Assert.Equal(max, src.Created);
        var shown = list.Rows.Select(r => r.Require<Label>().Text).ToHashSet();
        for (var i = 5000; i <= 5000 + 10; i++)
            Assert.Contains("line " + i, shown);
        // Row 5000 sits at the viewport's top, 10 units above it.
        var row = list.Rows.Single(r => r.Require<Label>().Text == "line 5000");
        Assert.Equal(sv.Viewport.Rect.Rect.YMax + 10, row.Rect.Rect.YMax, 1);

        // A normalized position of 0 is the bottom end, where the last row must be bound without
        // creating new objects.
        sv.NormalizedPosition = 0;
        host.Step();
        Assert.Contains(9_999, list.BoundIndices);
        Assert.Equal(max, src.Created);
    }
}
