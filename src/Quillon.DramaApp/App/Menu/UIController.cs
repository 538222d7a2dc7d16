/*
 * Binds the shared menu, the optional shop controller and the server's data into button actions,
 * and reports the player's choices through callback fields that the owner assigns. The constructor
 * takes the menu instance once and wires the main menu; the setters for seasons, links and
 * minigames store their state and run UpdateMainMenu again where the buttons depend on it.
 * Settings and profile pages are filled from the current fields when their button is pressed. Menu
 * and shop may both be absent: dialog methods then answer their callback at once, so a caller
 * waiting for it goes on. Banner, social and store links leave through OpenURL, which filters the
 * address.
 */
using Quillon.Platform;
using Quillon.Player.Resources;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The application's side of the menu layer: what each main-menu button does, the settings and profile
/// pages, the balances and countdowns from the user status, balance checks before paid actions, bonus
/// dialogs, the review prompt, house banners and links. The menu hub only shows what it is given.
/// </summary>
public sealed class UIController
{
    /// <summary>Metric texts.</summary>
    public static class Metrics
    {
        public const string Ad = "ad";
        public const string Click = "click";
        public const string Disp = "disp";
        public const string Jump = "jump";
        public const string GlUrl = "gl_url";
        public const string Fb = "fb";
        public const string Twitter = "twitter";
        public const string Vk = "vk";
        public const string Instagram = "instagram";
        public const string NewsFb = "newsfb";
        public const string NewsVk = "newsvk";
    }

    /// <summary>
    /// Passed to the name dialog by AskName as its limit.
    /// </summary>
    public const int NameLimit = 10;

    /// <summary>
    /// Default for the callback fields below: a button pressed before the owner has assigned its
    /// callback leaves a log entry instead of failing on a null delegate.
    /// </summary>
    private static void NotImplemented() => Log.Error("Not implemented");

    /// <summary>
    /// The menu handlers read these fields when they run, not when they are wired, so a callback
    /// assigned after UpdateMainMenu still takes effect without wiring again.
    /// </summary>
    public Action<string?> onLanguageChosen = _ => NotImplemented();
    public Action<string?> onNameChosen = _ => NotImplemented();
    public Action<LocalUserSettings> onSettingsChanged = _ => NotImplemented();
    public Action onEarnPoints = NotImplemented;
    public Action onRestartGame = NotImplemented;
    /// <summary>
    /// Seconds OpenApp waits after opening the app address before it decides on the fallback page.
    /// </summary>
    public float appOpenTimeout = 1;

    private readonly Analytics? analytics;
    private readonly MenuUI? menu;
    /// <summary>
    /// Non-null while an OpenApp wait is running; further OpenApp calls with an app address are
    /// ignored until it ends.
    /// </summary>
    private TaskHandle? openAppTask;
    /// <summary>
    /// Set from outside this class. OpenApp reads it when its wait ends and takes true as the sign
    /// that the first link took over, so the fallback stays closed.
    /// </summary>
    public bool appPaused;
    public string? nickname;
    /// <summary>
    /// Only ever goes from false to true, through LockName; from then on AskName answers with the
    /// stored nickname instead of asking.
    /// </summary>
    private bool nameLocked;
    public List<string> languages = [];
    public List<DramaClient.AdBanner>? adBanners;
    public LocalUserSettings settings = new();
    private bool hasSeasons;
    private DramaClient.UserStatus? status;
    private ResourcesProvider? bannerProvider;
    private DramaClient.SocialUrls? socialUrls;
    private Action<bool>? onMenuClosed;
    /// <summary>
    /// Null until SetMinigames has run, so the first wiring hands the Minigame button no action.
    /// </summary>
    private Action? minigameAction;
    private int minigameBadge;
    private readonly ShopController? shop;

    /// <summary>Draws a whole number from 1 to the bound, inclusive; replaceable for tests.</summary>
    public Func<int, int> Draw { get; set; } = bound => Random.Shared.Next(1, bound + 1);

    /// <summary>With the shop's controller, which keeps the balances and shows the currency, bonus and rating dialogs.</summary>
    public UIController(Analytics? analytics, ShopController? shop = null)
    {
        this.analytics = analytics;
        this.shop = shop;
        // Read once and kept for the life of this controller: a menu created later is not picked
        // up, and the menu calls here then do nothing or answer with their fallback.
        menu = MenuUI.Instance;
        if (menu != null && shop != null)
        {
            // Closes one layer per call, dialogs before the shop page beneath them, and returns
            // true when something was closed. With a dialog open over the shop, the first call
            // closes the dialog, a later one the shop, and the next returns false.
            menu.CloseShopOverlay = () =>
            {
                if (shop.Dialogs.HasModals())
                {
                    shop.Dialogs.CloseTopmost();
                    return true;
                }
                if (!shop.IsShopVisible)
                    return false;
                shop.HideShop();
                return true;
            };
        }
        // Has to come last, since the wiring reads both menu and shop.
        UpdateMainMenu();
    }

    public MenuUI? Menu => menu;

    public bool HasSeasons => hasSeasons;

    public bool NameLocked => nameLocked;

    public DramaClient.UserStatus? Status => status;

    public Action? onMenuOpened
    {
        set
        {
            if (menu != null)
                menu.MenuOpenedAction = value;
        }
    }

    /// <summary>Told whether the user (true) or the program (false) closed the menu.</summary>
    public Action<bool>? OnMenuClosed
    {
        set
        {
            // Kept besides being wired, because HideMenu needs the callback itself to report
            // false. The action wired here reports true, the user's closing.
            onMenuClosed = value;
            if (menu != null)
                menu.MenuClosedAction = value is null ? null : () => value(true);
        }
    }

    public Action? exitAction
    {
        set
        {
            if (menu != null)
                menu.ExitAction = value;
        }
    }

    public Func<bool>? backHandler
    {
        set
        {
            if (menu != null)
                menu.BackHandler = value;
        }
    }

    private void Metric(string key, params string?[] values) => analytics?.TrackMetric(key, values);

    private static string Text(string key) => I18N.ToText(key);

    // ---- main menu ----

    public void UpdateMainMenu()
    {
        // Rewires the buttons from the current fields. Which action a button gets is decided now,
        // not at the press, so a method that changes hasSeasons, socialUrls, minigameAction or
        // minigameBadge must call this again or the menu keeps the old choice.
        if (menu is null)
            return;
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Restart, () => ShowConfirm(Text("BUTTON_RESTART_GAME"), Text("EPISODE_DATA_RESET"), yes =>
        {
            if (yes)
                onRestartGame();
        }), false);
        // With several seasons the Settings button opens one general page that holds both settings
        // and profile, so Profile gets no action of its own. Without them the two buttons open
        // separate pages.
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Seasons, hasSeasons ? () => menu.ShowSeasonSelection(true) : null, false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Settings, hasSeasons
            ? () =>
            {
                // Filled on each press, so the controls start from the present values and not from
                // those at wiring time.
                SetupSettings();
                SetupProfile();
                menu.ShowGeneralSettings();
            }
            : () =>
            {
                SetupSettings();
                menu.ShowGameSettings();
            }, false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Profile, hasSeasons ? null : () =>
        {
            SetupProfile();
            menu.ShowUserSettings();
        }, false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, shop is null ? null : () => ShowShop(ShopUI.Tab.Rubies), false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Minigame, minigameAction, minigameBadge > 0);
        var appList = socialUrls?.appListUrl;
        menu.SetMainMenuButton(MainMenuUI.ButtonID.MoreStories, string.IsNullOrEmpty(appList) ? null : () =>
        {
            Metric(Metrics.Click, Metrics.GlUrl);
            OpenURL(appList);
        }, false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Facebook, SocialAction(Metrics.Fb, socialUrls?.facebookUrl, socialUrls?.facebookAppUrl), false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.VKGroup, SocialAction(Metrics.Vk, socialUrls?.vkUrl, null), false);
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Twitter, SocialAction(Metrics.Twitter, socialUrls?.twitterUrl, socialUrls?.twitterAppUrl), false);
        // the Instagram link reports its own metric
        menu.SetMainMenuButton(MainMenuUI.ButtonID.Instagram, SocialAction(Metrics.Instagram, socialUrls?.instagramUrl, socialUrls?.instagramAppUrl), false);
    }

    private Action? SocialAction(string metric, string? url, string? appUrl)
    {
        // The web address is required even when an app address exists, because OpenApp falls back
        // to it; without it the button gets no action.
        if (string.IsNullOrEmpty(url))
            return null;
        return () =>
        {
            Metric(Metrics.Click, metric);
            OpenApp(appUrl, url);
        };
    }

    public void SetSocialUrls(DramaClient.SocialUrls? urls)
    {
        socialUrls = urls;
        UpdateMainMenu();
    }

    public void SetSeasons(IReadOnlyList<SeasonSelectionUI.Season>? seasons)
    {
        menu?.SetSeasons(seasons);
        var had = hasSeasons;
        // A single season leaves nothing to choose, so a list of one counts as no seasons, like
        // null or an empty list.
        hasSeasons = seasons is { Count: > 1 };
        // The buttons depend only on the yes or no, not on the list, so going from two seasons to
        // three needs no new wiring.
        if (had != hasSeasons)
            UpdateMainMenu();
    }

    public void SelectSeason(string? episodeId) => menu?.SelectSeason(episodeId);

    public void ShowSeasonSelection(bool closable) => menu?.ShowSeasonSelection(closable);

    public void SetMinigames(int badge, Action? onMinigames)
    {
        minigameBadge = badge;
        // The first press clears the badge and rewires the menu before the minigames open, so the
        // mark is gone when the player returns. Later presses find the badge at 0 and go straight
        // to the callback.
        minigameAction = () =>
        {
            if (minigameBadge > 0)
            {
                minigameBadge = 0;
                UpdateMainMenu();
            }
            onMinigames?.Invoke();
        };
        UpdateMainMenu();
    }

    public void SetShopProducts(IReadOnlyList<ShopUI.Product>? products, Action<Action>? loader) => shop?.SetShopProducts(products, loader);

    public void ShowShop(ShopUI.Tab tab) => shop?.ShowShop(tab);

    // ---- status and balances ----

    /// <summary>The balances and countdowns of a new status; more points than before are shown before onDone.</summary>
    public void SetUserStatus(DramaClient.UserStatus? newStatus, Action? onDone)
    {
        status = newStatus;
        if (menu is null || status is null)
            return;
        // The menu gets the seconds left, not a time of day: a bonus due at 1000 when the clock
        // reads 940 gives 60, and a time already past gives a negative number.
        menu.SetVideoTimer(status.videoBonusTime - UnixNow());
        // The shop controller takes over onDone together with the status; without a shop there are
        // no balances to show, so it runs at once.
        if (shop != null)
            shop.SetUserStatus(status, onDone);
        else
            onDone?.Invoke();
    }

    /// <summary>Whether the balances cover a price; when not, the shop's dialog for the first currency short. Without a shop nothing is covered.</summary>
    public bool CheckRequiredAssets(int rubies, int tickets, int points, string? messageKey) =>
        shop?.CheckRequiredAssets(rubies, tickets, points, messageKey) ?? (rubies <= 0 && tickets <= 0 && points <= 0);

    // ---- settings and profile ----

    private void SetupSettings()
    {
        if (menu is null)
            return;
        // Each handler first writes the value into the settings object and then hands over the
        // whole object, so the callback sees the new value. The field is read at the time of the
        // change: if the object is replaced, later changes go to the new one.
        void Changed() => onSettingsChanged(settings);
        menu.SetSettingsSlider(GameSettingsUI.SliderID.MainVolume, settings.mainVolume, v =>
        {
            settings.mainVolume = v;
            Changed();
        });
        menu.SetSettingsSlider(GameSettingsUI.SliderID.TextBackgroundAlpha, settings.textBackgroundAlpha, v =>
        {
            settings.textBackgroundAlpha = v;
            Changed();
        });
        menu.SetSettingsSlider(GameSettingsUI.SliderID.AutoModeSpeed, settings.autoModeSpeed, v =>
        {
            settings.autoModeSpeed = v;
            Changed();
        });
        menu.SetTextAnimationOption(settings.textAnimation, on =>
        {
            settings.textAnimation = on;
            Changed();
        });
    }

    public void SetupProfile()
    {
        if (menu is null)
            return;
        // A missing id leaves the text on the page as it is instead of blanking it.
        if (!string.IsNullOrEmpty(status?.userId))
            menu.SetUserID(status.userId);
        menu.SetSettingsButton(UserSettingsUI.ButtonID.ChangeName, nameLocked ? null : () => AskName(true));
        menu.SetSettingsButton(UserSettingsUI.ButtonID.Language, () =>
            menu._modal.ShowList(Text("CHOOSE_LANGUAGE"), languages, pick => onLanguageChosen(pick)));
    }

    public void AskName(bool cancelable)
    {
        // The callback is answered with the present nickname even when nothing is asked, so a flow
        // that waits for a name continues.
        if (nameLocked || menu is null)
        {
            onNameChosen(nickname);
            return;
        }
        menu._modal.ShowNameInput(Text("SETTING_NAME"), nickname, NameLimit, cancelable, name => onNameChosen(name));
    }

    public void LockName()
    {
        nameLocked = true;
        // Wires the profile page again so that its change-name button loses its action at once.
        SetupProfile();
    }

    // ---- dialogs ----

    public void ShowMessage(string? title, string? text, Action? onClose)
    {
        if (menu is null)
        {
            onClose?.Invoke();
            return;
        }
        menu._modal.ShowMessage(title, text, onClose);
    }

    public void ShowConfirm(string? title, string? text, Action<bool>? callback)
    {
        if (menu is null)
        {
            // Without a menu nobody can agree, so the answer is no, and an action that waits for a
            // yes, such as the restart, does not run.
            callback?.Invoke(false);
            return;
        }
        menu._modal.ShowConfirm(title, text, callback);
    }

    public void ShowLoginBonus(int tickets, int rubies, Action? onClose)
    {
        if (shop is null)
            onClose?.Invoke();
        else
            shop.ShowLoginBonus(tickets, rubies, onClose);
    }

    public void ShowEpisodeBonus(int tickets, int rubies, Action? onClose)
    {
        if (shop is null)
            onClose?.Invoke();
        else
            shop.ShowEpisodeBonus(tickets, rubies, onClose);
    }

    /// <summary>The review prompt; the five-star answer opens the store page of the links.</summary>
    public void ShowReview(Action<int>? onReview)
    {
        if (shop is null)
        {
            // Reports 0 as the answer when there is no shop controller to show the prompt.
            onReview?.Invoke(0);
            return;
        }
        // Set just before each prompt, so it follows the links last given to SetSocialUrls.
        shop.StoreUrl = socialUrls?.storeUrl;
        shop.ShowReview(onReview);
    }

    // ---- house banners ----

    public static string PlacementText(AdPlacement placement) => placement switch
    {
        AdPlacement.Launch => "launch",
        AdPlacement.Start => "start",
        AdPlacement.Menu => "menu",
        AdPlacement.Back => "back",
        AdPlacement.Slot => "slot",
        _ => "",
    };

    /// <summary>The banner a draw picks among those of a placement, by weight; none when their weights sum below 1.</summary>
    public DramaClient.AdBanner? PickBanner(AdPlacement placement)
    {
        var candidates = (adBanners ?? []).Where(b => b.placements?.Contains(placement) == true).ToList();
        // Negative weights count as 0, here and in the loop below; both must treat them alike, or
        // the draw would no longer fit the running sum.
        var total = candidates.Sum(b => Math.Max(0, b.weight));
        if (total < 1)
            return null;
        // The draw falls into one banner's stretch of the running sum. With weights 2, 0 and 3 the
        // total is 5: draws 1 and 2 pick the first banner, 3 to 5 the third, and the second is
        // never picked because it does not raise the sum.
        var r = Draw(total);
        var sum = 0;
        foreach (var b in candidates)
        {
            sum += Math.Max(0, b.weight);
            if (sum >= r)
                return b;
        }
        // Reached only when a replaced Draw returns more than the total; the default stays within
        // it.
        return null;
    }

    public void ShowAd(AdPlacement placement, Action<bool>? onOk)
    {
        // Each way out without a banner answers false, so the caller goes on as if the player had
        // not clicked. A banner is also held back while the shop controller reports rubies or
        // tickets as visible.
        if (IsLandscape() || menu is null || shop is { RubiesVisible: true } || shop is { TicketsVisible: true } || adBanners is null)
        {
            onOk?.Invoke(false);
            return;
        }
        var banner = PickBanner(placement);
        if (banner is null || string.IsNullOrEmpty(banner.imageUrl))
        {
            onOk?.Invoke(false);
            return;
        }
        // Made at the first banner that is to be loaded and then reused, so later banners share
        // the same cache folder.
        bannerProvider ??= new WebResProviderWithCache(Path.Combine(AppFolders.Current.Cache, "adbanners"));
        LoadingUI.SetHUD(true);
        LoadableTexture2D.Load(banner.imageUrl, picture =>
        {
            // Cleared before the picture is checked, so a failed load does not leave the HUD on.
            LoadingUI.SetHUD(false);
            if (picture is null)
            {
                onOk?.Invoke(false);
                return;
            }
            var where = PlacementText(placement);
            menu._modal.ShowAd(picture, clicked =>
            {
                // Both metrics are sent when the dialog answers, not when it appears: a click
                // sends the display and then the jump, a plain close only the display.
                Metric(Metrics.Ad, banner.packageName, Metrics.Disp, where);
                if (clicked)
                {
                    Metric(Metrics.Ad, banner.packageName, Metrics.Jump, where);
                    OpenURL(banner.url);
                }
                onOk?.Invoke(clicked);
            });
        }, bannerProvider);
    }

    // ---- links ----

    /// <summary>Opens a web page in the desktop's browser; only http and https addresses, never through a shell.</summary>
    public static void OpenURL(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return;
        if (!DesktopUrlOpener.IsAllowed(url, out _))
        {
            Log.Warning("not opened, not a web address: " + url);
            return;
        }
        DesktopUrlOpener.Current.Open(url);
    }

    public void OpenApp(string? appUrl, string? fallbackUrl)
    {
        if (string.IsNullOrEmpty(appUrl))
        {
            OpenURL(fallbackUrl);
            return;
        }
        // One wait at a time: a second press during it opens neither address, which keeps repeated
        // presses from opening several pages.
        if (openAppTask != null)
            return;
        // An app address that is not a web address is only logged by OpenURL; the fallback page
        // then opens after the wait, unless appPaused is set.
        OpenURL(appUrl);
        // Cuts the wait to whole milliseconds, in seconds: 1 stays 1.0, and 0.2504 becomes 0.25.
        var wait = (int)(appOpenTimeout * 1000) / 1000.0;
        openAppTask = TaskHost.Delay(wait, () =>
        {
            if (!appPaused)
                OpenURL(fallbackUrl);
            openAppTask = null;
        });
    }

    public bool HasAppList() => !string.IsNullOrEmpty(socialUrls?.appListUrl);

    public void OpenAppList() => OpenURL(socialUrls?.appListUrl);

    // ---- menu layer ----

    /// <summary>Hides the menu, telling the closed callback that the program closed it.</summary>
    public void HideMenu()
    {
        if (menu is null)
            return;
        if (onMenuClosed is not { } closed)
        {
            menu.Hide();
            return;
        }
        // Hide runs whatever closed action is wired, so the one reporting false is put in place
        // for this call only. The one reporting true must be restored afterwards, or the user's
        // next closing would be reported as the program's.
        menu.MenuClosedAction = () => closed(false);
        menu.Hide();
        menu.MenuClosedAction = () => closed(true);
    }

    public void CloseAll()
    {
        menu?._modal.CloseAll();
        // Goes through HideMenu instead of hiding the menu directly, so the closed callback is
        // told that the program did it.
        HideMenu();
    }

    public void SetRubiesVisible(bool visible) => shop?.SetRubiesVisible(visible);

    public void SetTicketsVisible(bool visible) => shop?.SetTicketsVisible(visible);

    public void SetButtonsVisible(bool visible) => menu?.SetButtonsVisible(visible);

    public void ShowMenuLayer(bool show) => menu?.Show(show);

    public void EnableVideoButton(Action? action) => menu?.EnableVideoButton(action);

    /// <summary>The desktop window stands upright.</summary>
    public static bool IsLandscape() => false;

    public static int UnixNow() => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
