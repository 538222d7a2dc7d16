/*
 * Shows the story text read so far in a scrolling panel that Build creates hidden. UpdateContent
 * strips the styling tags, hands the text to DynamicVScrollText to be split into rows, then gives
 * the rows one common font size. Text that arrives before Start waits in _pendingText and is
 * loaded from there. Showing the panel, or updating it while it is active, starts a task that
 * scrolls to the newest lines.
 */
using System.Collections;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The panel of the lines already read: a scrolling list of wrapped lines with one common font size.</summary>
public sealed class BacklogUI : Component
{
    /// <summary>
    /// Caps the passes of StripTags; a tag that is kept uses up a pass just like one that is
    /// removed.
    /// </summary>
    private const int MaxTags = 1024;

    private bool _started;
    /// <summary>
    /// Null means nothing is waiting, while an empty string is a real request to clear the list. A
    /// later text replaces an earlier one.
    /// </summary>
    private string? _pendingText;

    public DynamicVScrollText _scrollView = null!;
    public Scrollbar? _scrollbar;

    /// <summary>Runs when the panel is hidden.</summary>
    public Action? CloseAction { get; set; }

    public static BacklogUI Build(SceneObject parent)
    {
        var bg = Ui.Panel(parent, "Backlog", new Vector4(0, 0, 0, 0.85f));
        var backlog = bg.Node.AddComponent<BacklogUI>();
        backlog._scrollView = DynamicVScrollText.Build(bg.Node);
        backlog._scrollView.Rect.Stretch(60, 60, 40, 200);
        backlog._scrollbar = backlog._scrollView._scrollView.Scrollbar;
        var close = Ui.Button(bg.Node, "BtnClose", "BUTTON_CLOSE", backlog.OnClose);
        I18N.Register(close.Node.Child("Label")!.GetComponent<Label>());
        close.Rect.Place(new Vector2(1, 1), new Vector2(-40, -60), new Vector2(110, 110));
        bg.Node.SetActive(false);
        return backlog;
    }

    protected override void Start()
    {
        // Set before the replay below, or UpdateContent would store the text again instead of
        // loading it.
        _started = true;
        if (_pendingText != null)
        {
            var text = _pendingText;
            _pendingText = null;
            UpdateContent(text);
        }
    }

    public bool IsVisible => SceneObject.ActiveSelf;

    public void SetVisible(bool visible)
    {
        SceneObject.SetActive(visible);
        if (visible)
            StartTask(ScrollToEnd());
        else
            CloseAction?.Invoke();
    }

    public void OnClose() => SetVisible(false);

    public void UpdateContent(string? text)
    {
        if (!_started)
        {
            _pendingText = text ?? "";
            return;
        }
        _scrollView.Load(StripTags(text));
        if (SceneObject.ActiveInHierarchy)
            StartTask(ScrollToEnd());
        FitFonts();
    }

    // Every row gets the largest size at which each non-empty row fits on one line.
    private void FitFonts()
    {
        var labels = _scrollView._list.Rows.Select(r => r.GetComponent<DynamicScrollTextItem>()!._text).ToList();
        if (labels.Count == 0)
            return;
        // The row widths compared below come from the layout, so it has to be current before
        // measuring.
        _scrollView.Node.ForceLayout();
        var size = labels[0].MaxSize;
        foreach (var label in labels)
        {
            // BindRow leaves a row without a line empty; it has no say in the size but still
            // receives it below.
            if (label.Text.Length == 0)
                continue;
            // Starts from the size earlier rows settled on, so the size only goes down: if the
            // first row needs 36, a second that would fit at 38 is tried at 36 and passes at once.
            // MinSize is accepted without measuring.
            var s = size;
            for (; s > label.MinSize; s--)
            {
                label.BestFit = false;
                label.FontSize = s;
                if (label.Rect.Width > label.PreferredWidth)
                    break;
            }
            size = Math.Min(size, s);
        }
        foreach (var label in labels)
        {
            label.BestFit = false;
            label.FontSize = size;
        }
    }

    // Top at once, then the end (the newest lines) a frame later, once the rows are laid out.
    private IEnumerator ScrollToEnd()
    {
        _scrollView._scrollView.NormalizedPosition = 1;
        yield return null;
        _scrollView._scrollView.NormalizedPosition = 0;
    }

    /// <summary>Removes the italic, bold, size and colour tags; other tags stay.</summary>
    public static string? StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text;
        try
        {
            var pos = 0;
            for (var i = 0; i < MaxTags; i++)
            {
                var open = text.IndexOf('<', pos);
                if (open < 0)
                    break;
                var close = text.IndexOf('>', open + 1);
                if (close < 0)
                    break;
                var name = text.Substring(open + 1, close - open - 1);
                if (name.StartsWith('/'))
                    name = name[1..];
                name = name.Trim();
                if (name == "i" || name == "b" || name.StartsWith("size", StringComparison.Ordinal) || name.StartsWith("color", StringComparison.Ordinal))
                {
                    text = text.Remove(open, close - open + 1);
                    // The text after the removed tag has moved up to this index, so the search
                    // resumes here.
                    pos = open;
                }
                else
                {
                    // Steps over the '<' alone, so a tag opening inside the kept one is still
                    // found: "<<b>x" becomes "<x".
                    pos = open + 1;
                }
            }
        }
        catch (ArgumentException)
        {
            // Keep what was stripped so far.
        }
        return text;
    }
}
