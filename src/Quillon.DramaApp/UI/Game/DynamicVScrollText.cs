using System.Globalization;
using System.Text.RegularExpressions;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The backlog's line list: the text broken into lines, shown on a few reused rows.</summary>
public sealed class DynamicVScrollText : Component, IRecyclingListSource
{
    public const float RowHeightUnits = 64;
    public const float RowFontSize = 40;

    private string[] _lines = Array.Empty<string>();
    private string _text = "";
    private float _charWidth;
    private float _viewportHeight = -1;

    public ScrollView _scrollView = null!;
    public RecyclingList _list = null!;

    public IReadOnlyList<string> Lines => _lines;

    public UiNode Node => (UiNode)SceneObject;

    public RectTransform Rect => Node.Rect;

    public string Text => _text;

    public static DynamicVScrollText Build(SceneObject parent)
    {
        var sv = Ui.ScrollView(parent, "Lines", 24);
        // The recycling list places its rows itself.
        SceneObject.Destroy(sv.Content.GetComponent<VerticalLayoutGroup>());
        SceneObject.Destroy(sv.Content.GetComponent<ContentSizeFitter>());
        var view = sv.Node.AddComponent<DynamicVScrollText>();
        view._scrollView = sv;
        view._list = sv.Content.AddComponent(new RecyclingList { Source = view });
        return view;
    }

    /// <summary>Breaks the text into lines that fit the view and rebuilds the rows.</summary>
    public void Load(string? text)
    {
        _text = text ?? "";
        _lines = SplitLines(_text, CharsPerLine());
        _list.Rebuild();
    }

    /// <summary>
    /// Lines of at most n characters broken at white space; a word longer than a line is wrapped over
    /// several lines rather than losing its beginning.
    /// </summary>
    public static string[] SplitLines(string text, int n)
    {
        var count = n.ToString(CultureInfo.InvariantCulture);
        var wrapped = Regex.Replace(text, @"\S{" + count + @",}", m => BreakWord(m.Value, n));
        var re = new Regex(@"\s*(.{1," + count + @"})(?=\s|$)");
        return re.Matches(wrapped).Select(m => m.Groups[1].Value).ToArray();
    }

    private static string BreakWord(string word, int n)
    {
        var parts = new List<string>();
        var at = 0;
        while (word.Length - at > n)
        {
            // never between the halves of a surrogate pair
            var take = char.IsHighSurrogate(word[at + n - 1]) && n > 1 ? n - 1 : n;
            parts.Add(word.Substring(at, take));
            at += take;
        }
        parts.Add(word[at..]);
        return string.Join('\n', parts);
    }

    private int CharsPerLine()
    {
        if (_charWidth <= 0)
        {
            var probe = new Label { Text = "T", FontSize = RowFontSize };
            _charWidth = Quillon.Platform.Text.TextLayout.PreferredWidth("T", probe.Settings);
        }
        _scrollView.Node.ForceLayout();
        var budget = (int)(_scrollView.Viewport.Rect.Width / 1.5f);
        // At least one character per line, so an unmeasured view or font never stalls the split.
        return Math.Max(1, _charWidth > 0 ? (int)(budget / _charWidth) : budget);
    }

    public int RowCount => _lines.Length;

    public float RowHeight => RowHeightUnits;

    public float ViewportHeight
    {
        get
        {
            if (_viewportHeight < 0)
            {
                _scrollView.Node.ForceLayout();
                _viewportHeight = _scrollView.Viewport.Rect.Height;
            }
            return _viewportHeight;
        }
    }

    public float ScrollOffset => _scrollView.ScrollOffset;

    public UiNode CreateRow(UiNode parent)
    {
        var row = new UiNode("Row", parent);
        var label = row.AddComponent(new Label
        {
            FontSize = RowFontSize,
            BestFit = true,
            MinSize = 24,
            MaxSize = (int)RowFontSize,
            Alignment = TextAnchor.MiddleLeft,
            Color = Ui.White,
            RaycastTarget = false,
        });
        row.AddComponent(new DynamicScrollTextItem { _text = label });
        return row;
    }

    public void BindRow(UiNode row, int index) =>
        row.Require<DynamicScrollTextItem>().SetText(index >= 0 && index < _lines.Length ? _lines[index] : "");
}
