using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The dialogue box: name plate, the line typed out letter by letter, a plain box or a speech bubble,
/// the auto-mode and close buttons and the icon that asks for a tap.
/// </summary>
public sealed class GameTextUI : Component
{
    private const float TypingSpeed = 100;
    private const char ReferenceChar = '\u3042';
    private const float ReferenceFontSize = 16;

    private float _referenceWidth;
    private float _opacity = 1;
    private float _elapsed;
    private RichParser? _typing;
    private string _typingText = "";
    private bool _fitPending;

    public UiNode? _speakerBox;
    public Graphic? _textBgNormal;
    public Graphic? _textBgLeft;
    public Graphic? _textBgCenter;
    public Graphic? _textBgRight;
    public Graphic? _speakerBg;
    public Label _speaker = null!;
    public Label _text = null!;
    public Label _textJp = null!;
    public int _jpCharsPerLine = 18;
    public UiNode? _autoOnBtn;
    public UiNode? _autoOffBtn;
    public UiNode? _readyIcon;
    public UiNode? _closeBtn;

    /// <summary>Typewriter on or off.</summary>
    public bool UseTypeAnimation { get; set; } = true;

    public float Opacity => _opacity;

    /// <summary>True while a line is being typed.</summary>
    public bool IsTyping => _typing != null;

    /// <summary>The label the line goes to: the normal one while it is active, else the Japanese one.</summary>
    public Label CurrentLabel => _text.SceneObject.ActiveSelf ? _text : _textJp;

    /// <summary>Builds the box at the bottom of a parent, with plain looks.</summary>
    public static GameTextUI Build(SceneObject parent)
    {
        var root = new UiNode("TextBox", parent);
        root.Rect.AnchorMin = new Vector2(0, 0);
        root.Rect.AnchorMax = new Vector2(1, 0);
        root.Rect.Pivot = new Vector2(0.5f, 0);
        root.Rect.OffsetMin = new Vector2(30, 40);
        root.Rect.OffsetMax = new Vector2(-30, 520);
        var box = root.AddComponent<GameTextUI>();

        var dark = new Vector4(0.08f, 0.08f, 0.12f, 0.85f);
        var light = new Vector4(0.96f, 0.96f, 0.96f, 0.95f);
        // The box takes no taps of its own: a tap on it belongs to the story and advances the line.
        box._textBgNormal = Ui.Panel(root, "BgNormal", dark, 24);
        box._textBgNormal.RaycastTarget = false;
        box._textBgLeft = BubbleBg(root, "BgLeft", light, 0.2f);
        box._textBgCenter = BubbleBg(root, "BgCenter", light, 0.5f);
        box._textBgRight = BubbleBg(root, "BgRight", light, 0.8f);

        var plate = Ui.Panel(root, "SpeakerBox", new Vector4(0.25f, 0.3f, 0.5f, 1), 16);
        plate.Rect.SetFromTopLeft(30, -50, 420, 90);
        plate.RaycastTarget = false;
        box._speakerBox = plate.Node;
        box._speakerBg = plate;
        box._speaker = Ui.Label(plate.Node, "Label", "", 44, TextAnchor.MiddleCenter);
        box._speaker.Color = Ui.White;
        box._speaker.RaycastTarget = false;

        box._text = Ui.Label(root, "Text", "", 48, TextAnchor.UpperLeft);
        box._text.Rect.Stretch(50, 110, 50, 70);
        box._text.Color = Ui.White;
        box._text.RaycastTarget = false;
        box._textJp = Ui.Label(root, "TextJp", "", 48, TextAnchor.UpperLeft);
        box._textJp.Rect.Stretch(50, 110, 50, 70);
        box._textJp.Color = Ui.White;
        box._textJp.RaycastTarget = false;
        box._textJp.HorizontalOverflow = HorizontalOverflow.Overflow;
        box._textJp.Node.SetActive(false);

        box._autoOnBtn = SmallButton(root, "BtnAutoOn", "BUTTON_AUTO", new Vector4(0.95f, 0.75f, 0.2f, 1), 40, box.OnAutoBtn);
        box._autoOffBtn = SmallButton(root, "BtnAutoOff", "BUTTON_AUTO", new Vector4(0.6f, 0.6f, 0.6f, 1), 40, box.OnAutoBtn);
        box._closeBtn = SmallButton(root, "BtnClose", "BUTTON_CLOSE", new Vector4(0.6f, 0.6f, 0.6f, 1), 240, box.OnCloseBtn);
        box._autoOnBtn.SetActive(false);

        var ready = Ui.Panel(root, "ReadyIcon", Ui.White, 12);
        ready.RaycastTarget = false;
        ready.Rect.Place(new Vector2(1, 0), new Vector2(-40, 30), new Vector2(36, 36));
        box._readyIcon = ready.Node;
        box._readyIcon.SetActive(false);

        box.SetTextBubble(false, 0, 0);
        return box;
    }

    private static Panel BubbleBg(UiNode parent, string name, Vector4 color, float tailX)
    {
        var bg = Ui.Panel(parent, name, color, 24);
        bg.RaycastTarget = false;
        // The tail: a small square under the box at the speaker's side.
        var tail = Ui.Panel(bg.Node, "Tail", color);
        tail.RaycastTarget = false;
        tail.Rect.Place(new Vector2(tailX, 1), new Vector2(0, 30), new Vector2(50, 50));
        bg.Node.SetActive(false);
        return bg;
    }

    private static UiNode SmallButton(UiNode parent, string name, string text, Vector4 color, float right, Action onClick)
    {
        var b = Ui.Button(parent, name, text, onClick);
        // Above the box's top edge, clear of the line.
        b.Rect.Place(new Vector2(1, 1), new Vector2(-right, 90), new Vector2(180, 70));
        var bg = b.GetComponent<Panel>()!;
        bg.Color = color;
        b.Node.Child("Label")!.GetComponent<Label>()!.FontSize = 32;
        return b.Node;
    }

    protected override void Start()
    {
        foreach (var button in new[] { _autoOnBtn, _autoOffBtn, _closeBtn })
            I18N.Register(button?.Child("Label")?.GetComponent<Label>());
    }

    /// <summary>A non-empty name shows the plate; an empty one hides it and leaves the label as it was.</summary>
    public void SetSpeaker(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _speakerBox?.SetActive(false);
            return;
        }
        _speaker.Text = name.NoBreakSpaces();
        _speakerBox?.SetActive(true);
    }

    public void SetText(string? text)
    {
        _typing = null;
        var label = CurrentLabel;
        if (string.IsNullOrEmpty(text))
        {
            label.Text = "";
            return;
        }
        var parse = new RichParser(text);
        var line = text;
        if (IsJapaneseLayout())
        {
            var plain = parse.GetPlainText();
            if (JpLineSplitter.IsMostlyJapanese(plain))
            {
                line = JpLineSplitter.WrapLines(plain, _jpCharsPerLine);
                parse = new RichParser(line);
                _textJp.HorizontalOverflow = HorizontalOverflow.Overflow;
                FitJapaneseFont();
            }
            else
            {
                // A line in a language of words (a story not translated): broken at its spaces at the normal size,
                // not every eighteen letters.
                _fitPending = false;
                _textJp.HorizontalOverflow = HorizontalOverflow.Wrap;
                _textJp.FontSize = _text.FontSize;
            }
        }
        if (!UseTypeAnimation || TypingSpeed <= 0)
        {
            label.Text = line;
            return;
        }
        label.Text = "";
        _typing = parse;
        _typingText = line;
        _elapsed = 0;
    }

    // Fits the font so that one line of the fixed length fills the label's width.
    private void FitJapaneseFont()
    {
        if (_referenceWidth < 0.001f)
        {
            var size = _textJp.FontSize;
            _textJp.Text = new string(ReferenceChar, Math.Max(1, _jpCharsPerLine));
            _textJp.FontSize = ReferenceFontSize;
            _referenceWidth = _textJp.PreferredWidth;
            _textJp.FontSize = size;
        }
        _textJp.Node.ForceLayout();
        // A font without the reference glyph measures nothing: keep the size rather than divide by zero.
        // A hidden box (a line set before the box shows) has no width yet: it is fitted once it shows.
        _fitPending = _referenceWidth >= 0.001f && !(_textJp.Rect.Width > 0);
        if (_referenceWidth >= 0.001f && _textJp.Rect.Width > 0)
            _textJp.FontSize = (int)(_textJp.Rect.Width * ReferenceFontSize / _referenceWidth);
    }

    /// <summary>Shows a line that is typing whole; false when none was typing.</summary>
    public bool CompleteText()
    {
        if (_typing is null)
            return false;
        CurrentLabel.Text = _typingText;
        _typing = null;
        return true;
    }

    protected override void Update()
    {
        if (_fitPending && IsJapaneseLayout())
            FitJapaneseFont();
        if (_typing is not { } parse)
            return;
        _elapsed += Host.Current?.Clock.DeltaTime ?? 0;
        var n = (int)(_elapsed * TypingSpeed);
        if (n >= parse.VisibleCount)
        {
            CompleteText();
            return;
        }
        CurrentLabel.Text = parse.GetVisibleText(n);
    }

    public void SetOpacity(float opacity)
    {
        _opacity = Math.Clamp(opacity, 0, 1);
        foreach (var bg in new[] { _textBgNormal, _textBgLeft, _textBgCenter, _textBgRight })
            bg?.SetAlpha(_opacity);
    }

    /// <summary>Plain box, or a bubble whose tail points at the speaker's side (x from 0 left to 1 right).</summary>
    public void SetTextBubble(bool bubble, float x, float y)
    {
        _textBgNormal?.Node.SetActive(!bubble);
        _textBgLeft?.Node.SetActive(bubble && x < 0.45f);
        _textBgCenter?.Node.SetActive(bubble && x >= 0.45f && x <= 0.55f);
        _textBgRight?.Node.SetActive(bubble && x > 0.55f);
        // Both labels: the Japanese one is white on a white bubble otherwise.
        _text.Color = _textJp.Color = bubble ? Ui.Black : Ui.White;
    }

    public void ShowAutoMode(bool on)
    {
        _autoOnBtn?.SetActive(on);
        _autoOffBtn?.SetActive(!on);
    }

    public void ShowReadyIcon(bool visible) => _readyIcon?.SetActive(visible);

    public bool IsVisible => SceneObject.ActiveSelf;

    /// <summary>Hiding a shown box completes its typing first.</summary>
    public void SetVisible(bool visible)
    {
        if (!visible && SceneObject.ActiveSelf)
            CompleteText();
        SceneObject.SetActive(visible);
    }

    public void SetJapaneseLayout(bool on)
    {
        _textJp.SceneObject.SetActive(on);
        _text.SceneObject.SetActive(!on);
    }

    public bool IsJapaneseLayout() => _textJp.SceneObject.ActiveSelf;

    public void OnAutoBtn()
    {
        Engine.SetAutoMode(_autoOffBtn?.ActiveSelf ?? false, true, true);
    }

    public void OnCloseBtn()
    {
        if (!Engine.IsPlaying())
            return;
        Engine.Modules.OfType<Content>().FirstOrDefault()?.Pause();
    }
}
