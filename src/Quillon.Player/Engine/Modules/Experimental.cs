using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>The module of experimental layout commands: the text box's left margin.</summary>
public sealed class Experimental : EngineModuleComponent
{
    /// <summary>The dialogue text box of the UI layer, set when the scene is built.</summary>
    public Transform? _textBoxRect;

    public override bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        if (command is not Commands.Experimental.TextBoxLeftMargin margin)
            return false;
        animator.AddEvent(margin.id, margin.startTime, _ =>
        {
            if (_textBoxRect == null)
                return;
            // A UI rectangle is placed by its layout: its position is the anchored one, which layout keeps.
            if (_textBoxRect is Platform.UI.RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(margin.value, rect.AnchoredPosition.Y);
                return;
            }
            Vector3 p = _textBoxRect.LocalPosition;
            _textBoxRect.LocalPosition = new Vector3(margin.value, p.Y, p.Z);
        });
        return true;
    }
}
