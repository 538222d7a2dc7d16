using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>Binding the named buttons of a screen's content to actions, as the menu and settings screens do.</summary>
public static class ButtonBinding
{
    /// <summary>
    /// Gives the child "Btn" + id its one action and shows it; without an action it hides. Returns the button,
    /// or none (logged) when the content has no such child.
    /// </summary>
    public static UiNode? Bind(UiNode content, string id, Action? action)
    {
        var name = "Btn" + id;
        var button = content.Children.FirstOrDefault(c => c.Name == name) as UiNode;
        if (button is null)
        {
            Log.Warning("Button " + name + " not found");
            return null;
        }
        button.SetActive(action is not null);
        if (action is null)
            return button;
        var click = button.GetComponent<Button>();
        click?.OnClick.RemoveAllListeners();
        click?.OnClick.AddListener(action);
        return button;
    }
}
