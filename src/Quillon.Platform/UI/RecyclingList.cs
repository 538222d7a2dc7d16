namespace Quillon.Platform.UI;

/// <summary>
/// A vertical list of many rows that keeps only ceil(viewport / row height) + 2 row objects, placed at
/// their indices under its node (the scrolled content) and rebound as the offset moves.
/// </summary>
public sealed class RecyclingList : Component
{
    private readonly List<UiNode> _rows = new();
    private readonly List<int> _bound = new();
    private int _first = -1;
    private int _count = -1;

    public IRecyclingListSource? Source { get; set; }

    /// <summary>Row objects created so far.</summary>
    public IReadOnlyList<UiNode> Rows => _rows;

    /// <summary>Index each row shows, -1 for a hidden row.</summary>
    public IReadOnlyList<int> BoundIndices => _bound;

    public UiNode Node => (UiNode)SceneObject;

    /// <summary>Forgets what rows show and binds them again (after the data changed).</summary>
    public void Rebuild()
    {
        _first = -1;
        _count = -1;
        Refresh();
    }

    protected internal override void Update() => Refresh();

    /// <summary>Sizes the content to the rows and binds the rows in view; cheap when nothing moved.</summary>
    public void Refresh()
    {
        if (Source is not { } src)
            return;
        var rowH = Math.Max(1e-3f, src.RowHeight);
        var count = Math.Max(0, src.RowCount);
        var want = Math.Min(count, (int)Math.Ceiling(Math.Max(0, src.ViewportHeight) / rowH) + 2);
        var content = Node.Rect;
        content.SizeDelta = content.SizeDelta with { Y = count * rowH - (content.AnchorMax.Y - content.AnchorMin.Y) * ParentHeight() };
        while (_rows.Count < want)
        {
            _rows.Add(src.CreateRow(Node));
            _bound.Add(-1);
        }
        // Start one row above the view, so a row is ready on either side.
        var first = Math.Clamp((int)Math.Floor(src.ScrollOffset / rowH) - 1, 0, Math.Max(0, count - want));
        if (first == _first && count == _count)
            return;
        _first = first;
        _count = count;
        for (var k = 0; k < _rows.Count; k++)
        {
            var row = _rows[k];
            if (k >= want)
            {
                row.SetActive(false);
                _bound[k] = -1;
                continue;
            }
            // Each row keeps its slot modulo the row count, so scrolling by one row rebinds one row.
            var index = first + ((k - first) % want + want) % want;
            row.SetActive(true);
            row.Rect.SetFromTopLeft(0, index * rowH, 0, rowH);
            row.Rect.AnchorMax = row.Rect.AnchorMax with { X = 1 };
            row.Rect.OffsetMax = row.Rect.OffsetMax with { X = 0 };
            if (_bound[k] != index)
            {
                _bound[k] = index;
                src.BindRow(row, index);
            }
        }
    }

    private float ParentHeight() => (Node.Parent as UiNode)?.Rect.Height ?? 0;
}
