using Quillon.Platform.Rendering;

namespace Quillon.Player;

public partial class Content
{
    /// <summary>The in-game UI the module drives: text box, choice list, dialogs, banner and the speaker arrow.</summary>
    public interface IView
    {
        /// <summary>Shows or hides the text box.</summary>
        void ShowTextBox(bool visible);

        /// <summary>Sets the speaker's name and the line, and starts typing it.</summary>
        void SetSpeech(string speaker, string text);

        /// <summary>The text box background's opacity, 0..1.</summary>
        void SetTextBoxOpacity(float opacity);

        /// <summary>Ends the typing and shows the whole line.</summary>
        void CompleteText();

        /// <summary>True when the line is fully shown (the box is not typing).</summary>
        bool IsTextComplete();

        void SetAutoModeIndicator(bool on);

        /// <summary>Shows the marker that a tap continues.</summary>
        void SetContinueMarker(bool visible);

        /// <summary>Removes every choice and hides the list.</summary>
        void ClearChoices();

        /// <summary>Adds one entry; calls onChoice once when the user picks it (a premium one after it was paid).</summary>
        void AddChoice(string text, string purchaseId, string label, Action onChoice);

        /// <summary>Closes every open dialog without calling its actions.</summary>
        void CloseDialogs();

        /// <summary>A message dialog; calls onClose once.</summary>
        void ShowMessage(string title, string text, Action onClose);

        /// <summary>A yes/no dialog; calls one of the two once.</summary>
        void ShowConfirm(string title, string text, Action onYes, Action onNo);

        /// <summary>Shows the image; calls one of the two once.</summary>
        void ShowBanner(Texture2D image, Action onClick, Action onClose);

        /// <summary>Shows the speaker arrow at a position normalised to the scene canvas, or hides it.</summary>
        void SetTextArrow(bool visible, float x, float y);
    }
}
