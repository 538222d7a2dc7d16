using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The shop's part of the menu layer: the shop panel and, above it, the currency dialogs.</summary>
public sealed class ShopScreen : Component
{
    public const string NodeName = "ShopScreen";

    public ShopUI _shop = null!;
    public ShopModalUI _modals = null!;

    /// <summary>The balances beside the story, shown next to a premium choice.</summary>
    public ShopHeaderUI _balances = null!;

    [ThreadStatic]
    private static ShopScreen? s_current;

    public static ShopScreen? Current => s_current;

    public static ShopScreen Build(UiSystem ui)
    {
        var root = Ui.Node(ui[UiLayerId.Menu].Root, NodeName);
        var screen = root.AddComponent<ShopScreen>();
        screen._balances = ShopHeaderUI.Build(root);
        screen._balances.SceneObject.Name = "Balances";
        // beside the story the balances take the row under the log and menu buttons, left of the video button
        var row = ((UiNode)screen._balances.SceneObject).Rect;
        row.OffsetMin = new System.Numerics.Vector2(-10, -250);
        row.OffsetMax = new System.Numerics.Vector2(0, -130);
        screen._shop = ShopUI.Build(root);
        screen._modals = ShopModalUI.Build(root);
        s_current ??= screen;
        return screen;
    }

    protected override void OnDestroy()
    {
        if (s_current == this)
            s_current = null;
    }
}
