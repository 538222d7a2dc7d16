using System.Globalization;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Tests.StoryEngine;

/// <summary>
/// An in-game UI that writes every call (but the per-frame queries) to the transcript as "view ...". Lines type until
/// <see cref="Content.IView.CompleteText"/> unless <see cref="TypesInstantly"/>; choices and dialogs wait for the test.
/// </summary>
public sealed class RecordingView(List<string> transcript, Func<double> clock) : Content.IView
{
    private bool _complete = true;
    private Action? _dialogA;
    private Action? _dialogB;

    /// <summary>Lines show whole at once, as if typing took no time.</summary>
    public bool TypesInstantly { get; set; }

    public bool Typing => !_complete;

    public bool TextBoxVisible { get; private set; }

    public bool ContinueMarker { get; private set; }

    public bool AutoModeIndicator { get; private set; }

    /// <summary>The lines shown, with the clock time they were shown at.</summary>
    public List<(string Text, double Time)> Shown { get; } = new();

    public List<(string Text, string PurchaseId, string Label, Action Pick)> Choices { get; } = new();

    /// <summary>The kind of the open dialog ("message", "confirm", "banner"), or none.</summary>
    public string? OpenDialog { get; private set; }

    public Texture2D? BannerImage { get; private set; }

    public void ShowTextBox(bool visible)
    {
        TextBoxVisible = visible;
        transcript.Add($"view box {(visible ? "on" : "off")}");
    }

    public void SetSpeech(string speaker, string text)
    {
        _complete = TypesInstantly;
        Shown.Add((text, clock()));
        transcript.Add($"view speech {speaker}: {text}");
    }

    public void SetTextBoxOpacity(float opacity) => transcript.Add(string.Create(CultureInfo.InvariantCulture, $"view opacity {opacity}"));

    public void CompleteText()
    {
        _complete = true;
        transcript.Add("view complete");
    }

    public bool IsTextComplete() => _complete;

    public void SetAutoModeIndicator(bool on)
    {
        AutoModeIndicator = on;
        transcript.Add($"view auto {(on ? "on" : "off")}");
    }

    public void SetContinueMarker(bool visible) => ContinueMarker = visible;

    public void ClearChoices()
    {
        Choices.Clear();
        transcript.Add("view clear choices");
    }

    public void AddChoice(string text, string purchaseId, string label, Action onChoice)
    {
        Choices.Add((text, purchaseId, label, onChoice));
        transcript.Add($"view choice {text}");
    }

    public void CloseDialogs()
    {
        if (OpenDialog != null)
            transcript.Add($"view closed {OpenDialog}");
        Open(null, null, null);
    }

    public void ShowMessage(string title, string text, Action onClose)
    {
        Open("message", onClose, null);
        transcript.Add($"view message {title}: {text}");
    }

    public void ShowConfirm(string title, string text, Action onYes, Action onNo)
    {
        Open("confirm", onYes, onNo);
        transcript.Add($"view confirm {title}: {text}");
    }

    public void ShowBanner(Texture2D image, Action onClick, Action onClose)
    {
        Open("banner", onClick, onClose);
        BannerImage = image;
        transcript.Add($"view banner {image.Name}");
    }

    public void SetTextArrow(bool visible, float x, float y)
    {
        if (visible)
            transcript.Add(string.Create(CultureInfo.InvariantCulture, $"view arrow {x},{y}"));
    }

    /// <summary>Picks the choice at the index, as the user would.</summary>
    public void Pick(int index) => Choices[index].Pick();

    /// <summary>The first action of the open dialog: close, yes or the banner's click.</summary>
    public void Answer() => Take(_dialogA);

    /// <summary>The second action: no, or the banner's close.</summary>
    public void AnswerOther() => Take(_dialogB);

    private void Open(string? kind, Action? a, Action? b)
    {
        OpenDialog = kind;
        _dialogA = a;
        _dialogB = b;
    }

    private void Take(Action? action)
    {
        if (action == null)
            throw new InvalidOperationException("no dialog is open");
        Open(null, null, null);
        action();
    }
}
