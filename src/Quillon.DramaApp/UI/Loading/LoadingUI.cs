using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The loading layer, reachable from anywhere: the full-screen loading view, the small activity indicator
/// for short waits, and the layer's dialogs. Wishes made before the component starts are applied at start.
/// </summary>
public sealed class LoadingUI : Component
{
    public const string NodeName = "Loading";

    public LoadingScreenUI _loadingScreen = null!;
    public LoadingModalUI _modal = null!;
    public UiNode _loadingHUD = null!;

    [ThreadStatic]
    private static LoadingUI? s_current;

    [ThreadStatic]
    private static bool s_visible;

    [ThreadStatic]
    private static bool s_hud;

    private bool _started;
    private double _hudSeconds;

    /// <summary>The activity indicator never stays longer than this; a request that never answers must not lock the app.</summary>
    public const double HUDTimeoutSeconds = 60;

    /// <summary>Builds the layer on a host's UI; the first one built is the one the static operations reach.</summary>
    public static LoadingUI Build(UiSystem ui)
    {
        var root = Ui.Node(ui[UiLayerId.Loading].Root, NodeName);
        var loading = root.AddComponent<LoadingUI>();
        loading._loadingScreen = LoadingScreenUI.Build(root);
        var hud = Ui.Panel(root, "HUD", new Vector4(0, 0, 0, 0.35f));
        var label = Ui.Label(hud.Node, "Label", "…", 96);
        label.Color = Ui.White;
        label.RaycastTarget = false;
        hud.Node.SetActive(false);
        loading._loadingHUD = hud.Node;
        loading._modal = LoadingModalUI.Build(root);
        return loading;
    }

    public static LoadingUI? Current => s_current;

    public static bool IsVisible => s_visible;

    public static bool IsHUD => s_hud;

    protected override void Awake()
    {
        s_current ??= this;
    }

    protected override void OnDestroy()
    {
        if (s_current != this)
            return;
        s_current = null;
        s_visible = s_hud = false;
    }

    protected override void Start()
    {
        _started = true;
        _loadingScreen.SetVersion(Quillon.Player.Legacy.DeviceUtil.GetVersionName());
        SetVisible(true);
    }

    public static void SetVisible(bool visible)
    {
        s_visible = visible;
        s_current?.Apply();
    }

    public static void SetHUD(bool on)
    {
        s_hud = on;
        if (s_current != null)
            s_current._hudSeconds = 0;
        s_current?.Apply();
    }

    public static void SetProgress(float progress) => s_current?._loadingScreen.SetProgress(progress);

    public static void SetDataSize(int done, int total) => s_current?._loadingScreen.SetDataSize(done, total);

    public static void SetVersion(string? version) => s_current?._loadingScreen.SetVersion(version);

    public static void ShowNotice(string? caption, string? text, Action? onOk)
    {
        if (s_current is not { } current)
        {
            Log.Error("no loading layer for the notice: " + text);
            return;
        }
        current._modal.ShowMessage(caption, text, onOk);
    }

    public static void SelectFromList(string? text, IReadOnlyList<string> entries, Action<string?> onSelected)
    {
        if (s_current is not { } current)
        {
            Log.Error("no loading layer for the list: " + text);
            return;
        }
        current._modal.ShowList(text, entries, onSelected);
    }

    /// <summary>The activity indicator is on screen: it takes every tap and the back key.</summary>
    public static bool IsHUDShown => s_current is { } c && c._loadingHUD.ActiveInHierarchy;

    /// <summary>The loading layer takes the input: the loading screen, the indicator or one of its dialogs shows.</summary>
    public static bool BlocksInput => s_current is { } c && (c._loadingScreen.Shown || c._loadingHUD.ActiveInHierarchy || c._modal.HasModals());

    public static void ShowAnnouncement(string? caption, string? text, string? address, Action? onClose)
    {
        if (s_current is not { } current)
        {
            Log.Error("no loading layer for the announcement: " + text);
            onClose?.Invoke();
            return;
        }
        current._modal.ShowAnnouncement(caption, text, address, onClose);
    }

    protected override void Update()
    {
        if (!s_hud || s_current != this)
            return;
        _hudSeconds += Host.Current?.Clock.RealDeltaTime ?? 0;
        if (_hudSeconds < HUDTimeoutSeconds)
            return;
        Log.Warning("the activity indicator timed out");
        SetHUD(false);
    }

    private void Apply()
    {
        if (!_started)
            return;
        _loadingScreen.SetVisible(s_visible);
        _loadingHUD.SetActive(s_hud && !s_visible);
    }
}
