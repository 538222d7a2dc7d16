using System.Numerics;
using System.Text;

namespace Quillon.Platform.UI;

/// <summary>
/// A single-line text entry. Clicking focuses it; typed characters, paste, Backspace, Delete, arrows,
/// Home and End edit it; Enter ends editing. The limit never splits a surrogate pair.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _caret;

    /// <summary>Label showing the text.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public SceneObject? Placeholder { get; set; }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Called with (text, caret, inserted) before characters go in; returns what is really inserted
    /// (the empty string refuses them).
    /// </summary>
    public Func<string, int, string, string>? Validator { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Editing ended (Enter, or focus moved away), with the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => Node.UiLayer?.System.Focused == this;

    /// <summary>Caret position in UTF-16 units, never inside a surrogate pair.</summary>
    public int Caret => _caret;

    public string Text
    {
        get => _text;
        set
        {
            var t = Limit(value ?? "", CharacterLimit);
            _caret = Math.Min(_caret, t.Length);
            SetText(t);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "", CharacterLimit);
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
    }

    private void SetText(string t)
    {
        if (t == _text)
        {
            Refresh();
            return;
        }
        _text = t;
        Refresh();
        OnValueChanged.Invoke(t);
    }

    private void Refresh()
    {
        if (TextLabel != null)
            TextLabel.Text = _text;
        Placeholder?.SetActive(_text.Length == 0);
    }

    /// <summary>Cuts text to a limit, stepping back rather than leaving half a surrogate pair.</summary>
    internal static string Limit(string s, int limit)
    {
        if (limit <= 0 || s.Length <= limit)
            return s;
        var n = limit;
        if (char.IsHighSurrogate(s[n - 1]))
            n--;
        return s[..n];
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (Interactable)
            Node.UiLayer?.System.Focus(this);
    }

    internal void Focused()
    {
        _caret = _text.Length;
    }

    internal void Unfocused() => OnEndEdit.Invoke(_text);

    /// <summary>Inserts at the caret as typing would: through the validator, within the limit.</summary>
    public void Insert(string s)
    {
        s = s.Replace("\r", "").Replace("\n", "");
        if (s.Length == 0)
            return;
        if (Validator != null)
            s = Validator(_text, _caret, s) ?? "";
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - _text.Length;
            if (room <= 0)
                return;
            s = Limit(s, room);
        }
        if (s.Length == 0)
            return;
        var t = _text.Insert(_caret, s);
        _caret += s.Length;
        SetText(t);
    }

    internal void HandleInput(InputFrame input)
    {
        if (input.TypedText.Length > 0)
        {
            var sb = new StringBuilder();
            foreach (var c in input.TypedText)
            {
                if (!char.IsControl(c))
                    sb.Append(c);
            }
            Insert(sb.ToString());
        }
        if (!string.IsNullOrEmpty(input.Pasted))
            Insert(input.Pasted);
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Backspace when _caret > 0:
                {
                    var n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                    _caret -= n;
                    SetText(_text.Remove(_caret, n));
                    break;
                }
                case Key.Delete when _caret < _text.Length:
                {
                    var n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                    SetText(_text.Remove(_caret, n));
                    break;
                }
                case Key.Left when _caret > 0:
                    _caret -= _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                    break;
                case Key.Right when _caret < _text.Length:
                    _caret += _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                    break;
                case Key.Home:
                    _caret = 0;
                    break;
                case Key.End:
                    _caret = _text.Length;
                    break;
                case Key.Enter:
                    Node.UiLayer?.System.Focus(null);
                    return;
            }
        }
    }

    /// <summary>The caret bar in target pixels, drawn while focused.</summary>
    internal void EmitCaret(UiDrawContext ctx)
    {
        if (!IsFocused || TextLabel is null)
            return;
        var lr = TextLabel.Rect.Rect;
        var size = TextLabel.UsedFontSize;
        var x = TextLabel.Fonts.MeasureWidth(_text[.._caret], size);
        var lineH = TextLabel.Fonts.LineHeight(size);
        var top = lr.YMax - (lr.Height - lineH) / 2;
        var bar = new UiRect(lr.X + x, top - lineH, Math.Max(2, size / 12), lineH);
        ctx.Add(new FillRect(ctx.ToPixels(bar), new Vector4(TextLabel.Color.X, TextLabel.Color.Y, TextLabel.Color.Z, 1)));
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        if (IsFocused)
            Node.UiLayer?.System.Focus(null);
    }
}
