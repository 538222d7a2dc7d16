using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.Resources;

namespace Quillon.Player.UI;

/// <summary>The loading layer's dialog stack: notices and the list to choose from.</summary>
public sealed class LoadingModalUI : ModalUI
{
    public ModalList _list = null!;
    public ModalPrize _announcement = null!;

    private ResourcesProvider? _announcementProvider;

    public static LoadingModalUI Build(SceneObject parent)
    {
        var root = Ui.Node(parent, "Modals");
        var stack = root.AddComponent<LoadingModalUI>();
        stack._messageView = ModalMessage.Build(root);
        stack._list = ModalList.Build(root);
        stack._announcement = ModalPrize.Build(root, "Announcement");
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

    /// <summary>
    /// An announcement: with a picture that loads, a prize dialog showing it; without an address, or when the
    /// picture cannot be had, the same caption and text as a message.
    /// </summary>
    public void ShowAnnouncement(string? caption, string? text, string? address, Action? onClose)
    {
        if (string.IsNullOrEmpty(address))
        {
            ShowMessage(caption, text, onClose);
            return;
        }
        // only web pictures: an address from the server never names a local file
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("announcement picture is not a web address: " + address);
            ShowMessage(caption, text, onClose);
            return;
        }
        _announcementProvider ??= new Quillon.Player.DramaApp.WebResProviderWithCache(Path.Combine(AppFolders.Current.Cache, "announcements"));
        LoadableTexture2D.Load(address, picture =>
        {
            if (picture is null)
            {
                ShowMessage(caption, text, onClose);
                return;
            }
            Modal? entry = null;
            var action = onClose;
            entry = Push(new ModalPrizeController(_announcement, caption, text, () =>
            {
                CloseModal(entry);
                var run = action;
                action = null;
                run?.Invoke();
            }, picture));
        }, _announcementProvider);
    }
}
