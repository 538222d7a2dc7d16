using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>One backlog row: a text label.</summary>
public sealed class DynamicScrollTextItem : Component
{
    public Label _text = null!;

    /// <summary>Writes the label only when the text differs.</summary>
    public void SetText(string text)
    {
        if (!string.Equals(_text.Text, text, StringComparison.Ordinal))
            _text.Text = text;
    }
}
