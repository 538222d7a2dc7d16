/*
 * Asks the player to confirm a store purchase and reports true for Buy or false for Cancel. The
 * view is reused: a ModalStorePurchaseController for each question fills it, points ResultAction
 * at its own callback and shows it. Neither the buttons nor Cancel hide the dialog themselves;
 * whoever receives the result has to close it.
 */
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The desktop store's own question before it takes money: the product, its price, Buy and Cancel.</summary>
public sealed class ModalStorePurchase : ModalView
{
    public Label _caption = null!;
    public Label _product = null!;
    public Label _price = null!;
    public Label _buyText = null!;
    public Label _cancelText = null!;

    public Action<bool>? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => [_caption, _buyText, _cancelText];

    public static ModalStorePurchase Build(SceneObject parent)
    {
        var window = Frame(parent, "StorePurchase", 760);
        // The component sits on the dimmer, the window's parent, so SetVisible switches both
        // together.
        var view = window.Parent!.AddComponent<ModalStorePurchase>();
        view._caption = Caption(window);
        view._caption.Text = "STORE_CONFIRM_TITLE";
        // In a window 760 high both texts get 180 units: 760 - 180 - 400 here and 760 - 380 - 200
        // for the price.
        view._product = Message(window, 180, 400);
        view._product.FontSize = 52;
        view._price = Message(window, 380, 200);
        view._price.FontSize = 60;
        view._cancelText = TextOf(Button(window, "BtnCancel", "BUTTON_CANCEL", view.OnCancel, -210, 360));
        view._buyText = TextOf(Button(window, "BtnBuy", "STORE_BUY", view.OnBuy, 210, 360));
        return view;
    }

    public void Fill(string product, string price)
    {
        _product.Text = product;
        _price.Text = price.NoBreakSpaces();
    }

    public void OnBuy() => ResultAction?.Invoke(true);

    public void OnCancel() => ResultAction?.Invoke(false);
}

/// <summary>One question of the store; the back key cancels it.</summary>
public sealed class ModalStorePurchaseController(ModalStorePurchase view, string product, string price, Action<bool>? onResult) : ModalUI.IModal
{
    public void Show()
    {
        view.Fill(product, price);
        // Overwrites the callback of the question before, so the buttons answer this one.
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onResult?.Invoke(false);
}
