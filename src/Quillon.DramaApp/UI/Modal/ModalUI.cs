using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The dialog stack of one screen layer: only the top dialog is shown; closing it shows the next one
/// down again. The component's object holds the layer's dialog views and is active while the stack is not empty.
/// </summary>
public class ModalUI : Component
{
    /// <summary>A dialog's controller: fills and shows its view, hides it, and answers the back key.</summary>
    public interface IModal
    {
        void Show();

        void Hide();

        void Cancel();
    }

    /// <summary>One entry of the stack.</summary>
    public sealed class Modal
    {
        internal Modal(IModal controller) => Controller = controller;

        public bool Visible { get; private set; }

        public IModal Controller { get; }

        public void SetVisible(bool visible)
        {
            Visible = visible;
            if (visible)
                Controller.Show();
            else
                Controller.Hide();
        }

        public void Cancel() => Controller.Cancel();
    }

    private readonly List<Modal> _entries = new();

    public ModalMessage _messageView = null!;

    public IReadOnlyList<Modal> Entries => _entries;

    public bool HasModals() => _entries.Count > 0;

    public Modal Push(IModal controller)
    {
        var entry = new Modal(controller);
        _entries.Add(entry);
        UpdateVisible();
        return entry;
    }

    public void CloseModal(Modal? entry)
    {
        if (entry is null || !_entries.Contains(entry))
            return;
        entry.SetVisible(false);
        _entries.Remove(entry);
        UpdateVisible();
    }

    /// <summary>The back key: cancels the top dialog; true when that closed it.</summary>
    public bool TryCloseTopmost()
    {
        if (_entries.Count == 0)
            return false;
        var top = _entries[^1];
        top.Cancel();
        return _entries.Count == 0 || _entries[^1] != top;
    }

    public void CloseTopmost() => TryCloseTopmost();

    /// <summary>Closes every dialog without cancelling any or running a result action.</summary>
    public void CloseAll()
    {
        if (_entries.Count == 0)
            return;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            _entries.RemoveAt(i);
            entry.SetVisible(false);
        }
        SetVisible(false);
        (SceneObject as UiNode)?.ForceLayout();
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public virtual void ShowMessage(string? caption, string? text, Action? onOk)
    {
        Modal? entry = null;
        var action = onOk;
        entry = Push(new ModalMessageController(_messageView, caption, text, () =>
        {
            CloseModal(entry);
            var run = action;
            action = null;
            run?.Invoke();
        }));
    }

    public void UpdateVisible()
    {
        if (_entries.Count == 0)
        {
            SetVisible(false);
            return;
        }
        SetVisible(true);
        var shown = _entries.FirstOrDefault(e => e.Visible);
        var top = _entries[^1];
        if (shown == top)
            return;
        if (shown != null)
        {
            try
            {
                shown.SetVisible(false);
            }
            catch (Exception)
            {
                // A view that fails to hide must not keep the new top from showing.
            }
        }
        top.SetVisible(true);
        try
        {
            (SceneObject as UiNode)?.ForceLayout();
        }
        catch (Exception e)
        {
            Log.Error("Dialog layout failed: " + e.Message);
        }
    }
}
