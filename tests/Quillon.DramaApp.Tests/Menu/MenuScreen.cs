/*
 * Fixture for the menu tests: it builds the menu, shop and loading screens on one headless host
 * and offers short helpers to look at and operate them. Paths given to the helpers are relative to
 * the menu's root node. It takes over the static crash handler while it lives, so a test must
 * dispose it.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Menu;

/// <summary>The menu layer on a headless 1080 x 1920 host; the loading layer exists but shows nothing.</summary>
public sealed class MenuScreen : IDisposable
{
    public const string Root = "Menu/" + MenuUI.NodeName;

    private readonly Action<string, string> _savedCrashHandler = CrashMetadata.Handler;

    public MenuScreen()
    {
        // Set before the screens are built, so what they report while starting is recorded too.
        // Each key keeps its latest value only.
        CrashMetadata.Handler = (k, v) => Crash[k] = v;
        Host = new HeadlessHost(1080, 1920);
        Ui = UiSystem.For(Host);
        Menu = MenuUI.Build(Ui);
        ShopScreen = ShopScreen.Build(Ui);
        Shop = new ShopController(ShopScreen, TimeProvider.System);
        Loading = LoadingUI.Build(Ui);
        // The screens get one step before the loading layer is hidden and another afterwards, so
        // tests begin with a settled frame.
        Host.Step();
        LoadingUI.SetVisible(false);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public UiSystem Ui { get; }

    public MenuUI Menu { get; }

    public ShopScreen ShopScreen { get; }

    public ShopController Shop { get; }

    public const string ShopDialogs = "Menu/" + ShopScreen.NodeName + "/Modals";

    public LoadingUI Loading { get; }

    public Dictionary<string, string> Crash { get; } = new();

    public string Dump() => Ui.Dump(UiLayerId.Menu);

    /// <summary>
    /// A path that does not exist counts as inactive, so a mistyped one goes unnoticed when false
    /// is expected.
    /// </summary>
    public bool Active(string path) => Ui.Find(Root + "/" + path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Fails with a dump of the menu layer, so a wrong path can be corrected from the test output.
    /// </summary>
    public string Text(string path) => Ui.Find(Root + "/" + path)?.GetComponent<Label>()?.Text
        ?? throw new Xunit.Sdk.XunitException("no label at " + path + "\n" + Dump());

    public void Click(string path)
    {
        // Lets changes made since the last frame take effect before the node is looked up and
        // clicked.
        Host.Step();
        Host.Click(Root + "/" + path);
    }

    public void Back()
    {
        Host.Script.PressKey(Key.Escape);
        Host.Step(2);
    }

    public void Dispose()
    {
        CrashMetadata.Handler = _savedCrashHandler;
        LoadingUI.SetHUD(false);
        Host.Dispose();
    }
}
