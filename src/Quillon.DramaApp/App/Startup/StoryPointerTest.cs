using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Keeps taps on the UI's controls and on the loading and menu layers from also moving the story on; a tap on
/// the text box itself still advances it.
/// </summary>
public sealed class StoryPointerTest(UiSystem ui) : IUIPointerTest
{
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        var hit = ui.HitTest(screenPoint);
        if (hit is null)
            return false;
        if (hit.UiLayer?.Id is UiLayerId.Loading or UiLayerId.Menu)
            return true;
        for (SceneObject? o = hit; o != null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is not null)
                return true;
        }
        return false;
    }
}
