using System.Globalization;
using Quillon.Platform;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The currencies on the menu layer: keeps the last user status and shows its balances, checks balances before
/// paid actions (one not-enough dialog, leading to the shop's matching tab), opens the shop, and shows the login
/// and chapter bonuses and the review prompt.
/// </summary>
public sealed class ShopController
{
    /// <summary>Seconds after which the review prompt may ask again.</summary>
    public const int ReviewInterval = 604799;

    /// <summary>Seconds after which a five-star answer is forgotten.</summary>
    public const int PerfectReviewMemory = 5443200;

    private readonly ShopScreen _screen;
    private readonly TimeProvider _clock;
    private Action<Action>? _shopLoader;
    private bool _rubiesVisible;
    private bool _ticketsVisible;

    public ShopController(ShopScreen screen, TimeProvider clock)
    {
        _screen = screen;
        _clock = clock;
        screen._shop.OnCloseAction = HideShop;
        screen._shop._earnPoints.ClickAction = () => OnEarnPoints?.Invoke();
        screen._balances.SetVisible(false);
    }

    public DramaClient.UserStatus? Status { get; private set; }

    public ShopScreen Screen => _screen;

    public ShopModalUI Dialogs => _screen._modals;

    /// <summary>The earn-points box's action; none hides nothing, the box only does nothing.</summary>
    public Action? OnEarnPoints { get; set; }

    public LocalUserSettings? Settings { get; set; }

    /// <summary>Called after the review prompt changed a setting.</summary>
    public Action<LocalUserSettings>? OnSettingsChanged { get; set; }

    public Analytics? Analytics { get; set; }

    /// <summary>The store page the five-star answer opens; none opens nothing.</summary>
    public string? StoreUrl { get; set; }

    public long UnixNow() => _clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Applies a status: balances, points and the free-ticket countdown; points gained are shown before onDone.</summary>
    public void SetUserStatus(DramaClient.UserStatus? status, Action? onDone)
    {
        var gained = status is not null && Status is not null ? status.point - Status.point : 0;
        Status = status;
        if (status is null)
            return;
        foreach (var header in new[] { _screen._shop._shopHeader, _screen._balances })
        {
            header.SetRubies(status.ruby);
            header.SetTickets(status.ticket);
            header.SetTimer(status.freeTicketTime - UnixNow());
        }
        _screen._shop._earnPoints.SetPoints(status.point);
        if (onDone is null)
            return;
        if (gained < 1)
        {
            onDone();
            return;
        }
        ShowMessage(null, string.Format(CultureInfo.CurrentCulture, I18N.ToText("POINT_GET_COMPLETE"), gained), onDone);
    }

    /// <summary>
    /// True when the last status holds enough of all three; otherwise one dialog for the first currency short
    /// (rubies, tickets, points) and false. Without a status every balance counts as zero.
    /// </summary>
    public bool CheckRequiredAssets(int rubies, int tickets, int points, string? messageKey)
    {
        var message = messageKey is null ? null : I18N.ToText(messageKey);
        var s = Status;
        if ((s?.ruby ?? 0) < rubies)
        {
            Dialogs.ShowNotEnoughRuby(message, ok =>
            {
                if (ok)
                    ShowShop(ShopUI.Tab.Rubies);
            });
            return false;
        }
        if ((s?.ticket ?? 0) < tickets)
        {
            Dialogs.ShowNotEnoughTicket(message, ok =>
            {
                if (ok)
                    ShowShop(ShopUI.Tab.Tickets);
            });
            return false;
        }
        if ((s?.point ?? 0) >= points)
            return true;
        ShowMessage(null, I18N.ToText("MS_NOT_ENOUGH_POINT"), null);
        return false;
    }

    /// <summary>The shop's tiles, or none with the loader that retries loading them when the shop is opened.</summary>
    public void SetShopProducts(IReadOnlyList<ShopUI.Product>? products, Action<Action>? loader)
    {
        _screen._shop.SetProducts(products);
        _shopLoader = loader;
    }

    public bool IsShopVisible => _screen._shop.IsVisible();

    public void ShowShop(ShopUI.Tab tab)
    {
        if (_shopLoader is not { } loader)
        {
            Open(tab);
            return;
        }
        loader(() =>
        {
            if (_shopLoader is null)
                Open(tab);
            else
                ShowMessage(null, I18N.ToText("NETWORK_DEFAULT_ERROR"), null);
        });
    }

    private void Open(ShopUI.Tab tab)
    {
        _screen._shop.SetVisible(true);
        _screen._shop.ShowTab(tab);
        ShopOpened?.Invoke();
    }

    public void HideShop()
    {
        if (!_screen._shop.IsVisible())
            return;
        _screen._shop.SetVisible(false);
        ShopClosed?.Invoke();
    }

    /// <summary>Raised when the shop opens and closes (the story pauses while it is open).</summary>
    public event Action? ShopOpened;

    public event Action? ShopClosed;

    /// <summary>The ruby balance on screen beside the story (next to a premium choice).</summary>
    public void SetRubiesVisible(bool visible)
    {
        _rubiesVisible = visible;
        UpdateBalances();
    }

    public void SetTicketsVisible(bool visible)
    {
        _ticketsVisible = visible;
        UpdateBalances();
    }

    public bool RubiesVisible => _rubiesVisible;

    public bool TicketsVisible => _ticketsVisible;

    private void UpdateBalances()
    {
        _screen._balances.SetVisible(_rubiesVisible || _ticketsVisible);
        _screen._balances.ShowRubies(_rubiesVisible);
        _screen._balances.ShowTickets(_ticketsVisible);
    }

    public void ShowMessage(string? title, string? text, Action? onClose) => Dialogs.ShowMessage(title, text, onClose);

    public void ShowConfirm(string? title, string? text, Action<bool>? onAnswer) => Dialogs.ShowConfirm(title, text, onAnswer);

    /// <summary>The login bonus: rubies in the prize dialog; tickets have no dialog, they reach the balance with the status.</summary>
    public void ShowLoginBonus(int tickets, int rubies, Action? onClose) => ShowBonus("Login", tickets, rubies, onClose, Dialogs.ShowLoginBonus);

    public void ShowEpisodeBonus(int tickets, int rubies, Action? onClose) => ShowBonus("Episode", tickets, rubies, onClose, Dialogs.ShowEpisodeBonus);

    private static void ShowBonus(string what, int tickets, int rubies, Action? onClose, Action<int, Action?> show)
    {
        // a granted ticket is an ordinary event, not a fault: it shows in the ticket balance
        if (tickets > 0)
            Log.Info(what + " bonus: " + tickets.ToString(CultureInfo.InvariantCulture) + (tickets == 1 ? " ticket" : " tickets") + " added to the balance");
        if (rubies > 0)
            show(rubies, onClose);
        else
            onClose?.Invoke();
    }

    /// <summary>The review prompt, at most once a week and not again after five stars until that is forgotten.</summary>
    public void ShowReview(Action<int>? onReview)
    {
        var settings = Settings ??= new LocalUserSettings();
        var now = (int)UnixNow();
        var last = settings.lastAskedForReviewTime;
        settings.lastAskedForReviewTime = now;
        if ((long)now - last > PerfectReviewMemory)
            settings.userReviewedAsPerfect = false;
        OnSettingsChanged?.Invoke(settings);
        if ((long)now - last <= ReviewInterval || settings.userReviewedAsPerfect)
        {
            onReview?.Invoke(0);
            return;
        }
        Dialogs.ShowReview(stars =>
        {
            if (stars > 0)
                Analytics?.TrackReview(stars);
            if (stars == 5)
            {
                settings.userReviewedAsPerfect = true;
                OnSettingsChanged?.Invoke(settings);
                if (!string.IsNullOrEmpty(StoreUrl))
                    DesktopUrlOpener.Current.Open(StoreUrl);
                onReview?.Invoke(5);
            }
            else if (stars >= 1)
            {
                ShowMessage(null, I18N.ToText("REVIEW_THANK_YOU_MESSAGE"), () => onReview?.Invoke(stars));
            }
            else
            {
                onReview?.Invoke(stars);
            }
        });
    }
}
