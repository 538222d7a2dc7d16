using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The loading layer's dialog stack: notices and the list to choose from.</summary>
public sealed class LoadingModalUI : ModalUI
{
    public ModalList _list = null!;

    public static LoadingModalUI Build(SceneObject parent)
    {
        var root = Ui.Node(parent, "Modals");
        var stack = root.AddComponent<LoadingModalUI>();
        stack._messageView = ModalMessage.Build(root);
        stack._list = ModalList.Build(root);
        root.SetActive(false);
        return stack;
    }

    /// <summary>Shows the entries; the action gets the picked one, or none when the list closed without a pick.</summary>
    public void ShowList(string? caption, IReadOnlyList<string> entries, Action<string?> onResult)
    {
        Modal? entry = null;
        var action = onResult;
        entry = Push(new ModalListController(_list, caption, entries, pick =>
        {
            CloseModal(entry);
            var run = action;
            action = null;
            run?.Invoke(pick);
        }));
    }
}
