using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The menu layer over the story: opens and closes its panels (main menu, shop, settings, profile, seasons),
/// keeps the balances of the header, handles the back key, and reports the panel shown to the crash report.
/// </summary>
public sealed class MenuUI : Component
{
    public const string NodeName = "Menu";

    [ThreadStatic]
    private static MenuUI? s_instance;

    public UiNode _menuRoot = null!;
    public MainMenuUI _mainMenu = null!;
    public GameSettingsUI _gameSettings = null!;
    public UserSettingsUI _userSettings = null!;
    public GeneralSettingsUI _generalSettings = null!;
    public SeasonSelectionUI _seasonSelection = null!;
    public MenuModalUI _modal = null!;
    public UiNode _fade = null!;
    public UiNode _buttons = null!;
    public VideoAdsBtnUI _videoBtn = null!;

    private bool _returnToMain;
    private bool _covered;
    private readonly List<(UiNode Shade, Selectable Button)> _shades = [];

    public static MenuUI? Instance => s_instance;

    public Action? MenuOpenedAction { get; set; }

    public Action? MenuClosedAction { get; set; }

    /// <summary>Run after the user confirms leaving; the desktop leaves by the window's close button.</summary>
    public Action? ExitAction { get; set; }

    public Func<bool>? BackHandler { get; set; }

    public bool ReturnToMain => _returnToMain;

    /// <summary>Builds the layer on a host's UI; the last one built is the instance.</summary>
    public static MenuUI Build(UiSystem ui)
    {
        var root = Ui.Node(ui[UiLayerId.Menu].Root, NodeName);
        var menu = root.AddComponent<MenuUI>();
        var fade = Ui.Panel(root, "Fade", new Vector4(0, 0, 0, 0.55f));
        fade.Node.SetActive(false);
        menu._fade = fade.Node;
        menu._menuRoot = Ui.Node(root, "MenuRoot");
        menu._mainMenu = MainMenuUI.Build(menu._menuRoot, "MENU_TITLE");
        menu._gameSettings = GameSettingsUI.Build(menu._menuRoot);
        menu._userSettings = UserSettingsUI.Build(menu._menuRoot);
        menu._generalSettings = GeneralSettingsUI.Build(menu._menuRoot);
        menu._seasonSelection = SeasonSelectionUI.Build(menu._menuRoot, menu.OnCloseBtn, menu.OnCloseAllBtn);
        foreach (var page in menu._menuRoot.Children.OfType<UiNode>())
        {
            if (page == (menu._seasonSelection.SceneObject as UiNode))
                continue;
            MenuPage.CornerButton(page, "BtnClose", "×", menu.OnCloseBtn, true);
        }
        var bar = Ui.Node(root, "Buttons");
        var home = Ui.Button(bar, "BtnHome", "MENU", menu.OnHomeBtn);
        home.Rect.Place(new Vector2(1, 1), new Vector2(-30 - 100, -30 - 45), new Vector2(200, 90));
        bar.SetActive(false);
        menu._buttons = bar;
        menu._videoBtn = VideoAdsBtnUI.Build(root);
        menu._videoBtn.SceneObject.SetParent(bar);
        // beside the home button, above the panels' top edge
        ((UiNode)menu._videoBtn.SceneObject).Rect.Place(new Vector2(1, 1), new Vector2(-30 - 200 - 20 - 80, -30 - 45), new Vector2(160, 90));
        menu.AddShade(home.Node, home);
        menu.AddShade((UiNode)menu._videoBtn.SceneObject, menu._videoBtn._on.GetComponent<Button>()!);
        menu._modal = MenuModalUI.Build(root);
        return menu;
    }

    protected override void Awake() => s_instance = this;

    protected override void Start() => I18N.Register(_buttons.Child("BtnHome")?.Child("Label")?.GetComponent<Label>());

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    /// <summary>
    /// The shop's part of the layer (its panel and currency dialogs lie over the menu): closes its top dialog or
    /// the shop and answers true, or false when none of it is open. Asked first by the back key.
    /// </summary>
    public Func<bool>? CloseShopOverlay { get; set; }

    public void Show(bool show) => SceneObject.SetActive(show);

    public bool IsMenuOpen() =>
        _returnToMain || _mainMenu.IsVisible() || (_seasonSelection.Shown && _seasonSelection.Closable);

    public void SetMenuOpen(bool open)
    {
        if (!open)
        {
            CrashReport.LogUI("");
            if (IsMenuOpen())
                MenuClosedAction?.Invoke();
        }
        else
        {
            MenuOpenedAction?.Invoke();
        }
        foreach (var child in _menuRoot.Children)
            child.SetActive(false);
        // a closed season selection no longer counts as open
        _seasonSelection.SetVisible(false);
        _returnToMain = false;
        _fade.SetActive(open);
    }

    public void Hide() => SetMenuOpen(false);

    public void ShowMainMenu()
    {
        CrashReport.LogUI("mm");
        SetMenuOpen(true);
        _mainMenu.SetVisible(true);
        _returnToMain = false;
    }

    public void ShowGameSettings() => ShowPage("gs", () => _gameSettings.SetVisible(true));

    public void ShowUserSettings() => ShowPage("us", () => _userSettings.SetVisible(true));

    public void ShowGeneralSettings() => ShowPage("gns", () => _generalSettings.SetVisible(true));

    private void ShowPage(string code, Action show)
    {
        CrashReport.LogUI(code);
        SetMenuOpen(true);
        show();
        _returnToMain = true;
    }

    public void ShowSeasonSelection(bool closable)
    {
        CrashReport.LogUI("ss");
        var fromMain = _mainMenu.IsVisible();
        SetMenuOpen(true);
        _seasonSelection.SetVisible(true);
        _returnToMain = fromMain;
        _seasonSelection.ShowBackButton(fromMain);
        _seasonSelection.SetClosable(closable);
    }

    public void SetMainMenuButton(MainMenuUI.ButtonID id, Action? action, bool badge) => _mainMenu.SetButton(id, action, badge);

    public void SetSettingsSlider(GameSettingsUI.SliderID id, float value, Action<float>? action)
    {
        _gameSettings.SetSlider(id, value, action);
        _generalSettings.SetSlider(id, value, action);
    }

    public void SetSettingsButton(UserSettingsUI.ButtonID id, Action? action)
    {
        _userSettings.SetButton(id, action);
        _generalSettings.SetButton(id, action);
    }

    public void SetTextAnimationOption(bool on, Action<bool>? action)
    {
        _gameSettings.SetTextAnimation(on, action);
        _generalSettings.SetTextAnimation(on, action);
    }

    public void SetUserID(string? id)
    {
        _userSettings.SetUserID(id);
        _generalSettings.SetUserID(id);
    }

    public void SetSeasons(IReadOnlyList<SeasonSelectionUI.Season>? seasons) => _seasonSelection.SetSeasons(seasons);

    public void SelectSeason(string? id) => _seasonSelection.Select(id);

    public void SetVideoTimer(int seconds) => _videoBtn.Timer = seconds;

    public void EnableVideoButton(Action? action)
    {
        _videoBtn.SetVisible(true);
        _videoBtn.PressAction = action;
    }

    public void SetButtonsVisible(bool visible) => _buttons.SetActive(visible);

    public void OnCloseBtn()
    {
        if (_returnToMain)
            ShowMainMenu();
        else if (IsMenuOpen())
            SetMenuOpen(false);
    }

    public void OnCloseAllBtn()
    {
        if (IsMenuOpen())
            SetMenuOpen(false);
    }

    public void OnHomeBtn() => ShowMainMenu();

    // The bar lies on the menu layer, above the game screen's dialogs: while one is open the bar is dimmed
    // with the dialog's shade and takes no taps, like everything else under it.
    private void AddShade(UiNode button, Selectable selectable)
    {
        var shade = Ui.Panel(button, "Shade", new Vector4(0, 0, 0, 0.6f), 16);
        shade.Node.SetActive(false);
        _shades.Add((shade.Node, selectable));
    }

    /// <summary>True while a dialog of the game screen covers the button bar.</summary>
    public bool ButtonsCovered => _covered;

    private void CoverButtons(bool covered)
    {
        _covered = covered;
        foreach (var (shade, button) in _shades)
        {
            shade.SetActive(covered);
            button.Interactable = !covered;
        }
    }

    protected override void Update()
    {
        var covered = GameUIView.Current?._modal.HasModals() == true;
        if (covered != _covered)
            CoverButtons(covered);
        if (SceneObject.World.Host.Input.Back)
            OnBackKey();
    }

    /// <summary>
    /// The back key, innermost first: a running advert (closed as the close button does), the shop's dialog or the shop, the menu's top dialog, the panel back to the main menu, the open menu;
    /// with nothing open, the story's own handler (mini-game, backlog, game dialog), and then the main menu
    /// as the pause menu. It never leaves the app (the window's close button does), and does nothing while
    /// the loading layer takes the input or the first season choice waits.
    /// </summary>
    public void OnBackKey()
    {
        // the advert lies over every layer, the activity indicator included
        if (SimulatedAdUI.Current is { IsShowing: true } ad)
        {
            ad.OnClose();
            return;
        }
        if (LoadingUI.BlocksInput)
            return;
        if (CloseShopOverlay?.Invoke() == true)
            return;
        if (_modal.HasModals())
        {
            _modal.CloseTopmost();
            return;
        }
        if (_returnToMain)
        {
            ShowMainMenu();
            return;
        }
        if (IsMenuOpen())
        {
            SetMenuOpen(false);
            return;
        }
        if (_seasonSelection.Shown)
            return;
        if (BackHandler != null && BackHandler())
            return;
        if (BackHandler != null)
            ShowMainMenu();
    }
}
