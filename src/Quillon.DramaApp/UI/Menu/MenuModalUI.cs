using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The menu layer's dialog stack: name input, picture advert, confirmation and a list to choose from (the
/// currency, bonus and rating dialogs belong to the shop's stack). Every answer closes its dialog first and
/// then reaches the caller once.
/// </summary>
public sealed class MenuModalUI : ModalUI
{
    public ModalList _list = null!;
    public ModalInput _input = null!;
    public ModalConfirm _confirm = null!;
    public ModalAd _ad = null!;

    public static MenuModalUI Build(SceneObject parent)
    {
        var root = Ui.Node(parent, "Modals");
        var stack = root.AddComponent<MenuModalUI>();
        stack._messageView = ModalMessage.Build(root);
        stack._list = ModalList.Build(root);
        stack._input = ModalInput.Build(root);
        stack._confirm = ModalConfirm.Build(root);
        stack._ad = ModalAd.Build(root);
        root.SetActive(false);
        return stack;
    }

    // The entry closes before the caller hears the answer, and a second answer reaches nobody.
    private void PushOnce<T>(Func<Action<T>, IModal> make, Action<T>? onResult)
    {
        Modal? entry = null;
        var action = onResult;
        entry = Push(make(result =>
        {
            CloseModal(entry);
            var run = action;
            action = null;
            run?.Invoke(result);
        }));
    }

    public void ShowNameInput(string? message, string? initialText, int limit, bool cancelable, Action<string?>? onResult) =>
        PushOnce<string?>(done => new ModalInputController(_input, message, initialText, limit, cancelable, done), onResult);

    /// <summary>Without a picture the answer is false at once and nothing shows.</summary>
    public void ShowAd(IUiTexture? picture, Action<bool>? onResult)
    {
        if (picture is null)
        {
            onResult?.Invoke(false);
            return;
        }
        PushOnce<bool>(done => new ModalAdController(_ad, picture, done), clicked =>
        {
            onResult?.Invoke(clicked);
            (picture as IDisposable)?.Dispose();
        });
    }

    public void ShowConfirm(string? caption, string? message, Action<bool>? onResult) =>
        PushOnce<bool>(done => new ModalConfirmController(_confirm, caption, message, done), onResult);

    public void ShowList(string? message, IReadOnlyList<string> entries, Action<string?>? onResult) =>
        PushOnce<string?>(done => new ModalListController(_list, message, entries, done), onResult);
}
