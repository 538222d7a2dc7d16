/*
 * Holds one view for each kind of shop dialog and opens them on the modal stack of ModalUI. The
 * public methods pass a controller factory to the generic Show, which wraps the caller's action in
 * a callback, builds the controller with it and pushes it. When the dialog reports a result, the
 * callback closes the entry and only then runs the action. Since the views are shared, each
 * controller carries the texts and the callback of its own question.
 */
using System.Globalization;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The dialogs of the shop and the currencies, on the menu layer above the shop: not enough rubies or tickets,
/// the login and chapter bonuses, the review prompt, questions, messages and the store's purchase question.
/// </summary>
public sealed class ShopModalUI : ModalUI
{
    public ModalConfirm _confirm = null!;
    public ModalNotEnoughRuby _notEnoughRuby = null!;
    public ModalNotEnoughTicket _notEnoughTicket = null!;
    public ModalPrize _prizeRuby = null!;
    public ModalReview _review = null!;
    public ModalStorePurchase _storePurchase = null!;

    public static ShopModalUI Build(SceneObject parent)
    {
        var root = Ui.Node(parent, "Modals");
        var stack = root.AddComponent<ShopModalUI>();
        stack._messageView = ModalMessage.Build(root);
        stack._confirm = ModalConfirm.Build(root);
        stack._notEnoughRuby = ModalNotEnoughRuby.Build<ModalNotEnoughRuby>(root, "NotEnoughRuby", "MS_NOT_ENOUGH_RUBY");
        stack._notEnoughTicket = ModalNotEnoughRuby.Build<ModalNotEnoughTicket>(root, "NotEnoughTicket", "GET_TICKET_NOW");
        stack._prizeRuby = ModalPrize.Build(root);
        stack._review = ModalReview.Build(root);
        stack._storePurchase = ModalStorePurchase.Build(root);
        root.SetActive(false);
        return stack;
    }

    // closes the entry first, then calls the caller once
    private void Show<T>(Func<Action<T>, IModal> make, Action<T>? action)
    {
        // Declared ahead of the lambda that captures it; it is null until Push returns, so a
        // result has to come after that.
        Modal? entry = null;
        var run = action;
        entry = Push(make(result =>
        {
            CloseModal(entry);
            // Copied and cleared before the call, so a second result, even one from within the
            // action, finds null.
            var a = run;
            run = null;
            a?.Invoke(result);
        }));
    }

    public void ShowConfirm(string? caption, string? message, Action<bool>? action) =>
        Show(done => new ModalConfirmController(_confirm, caption, message, done), action);

    /// <summary>
    /// Only a null message falls back to the translated default; an empty one is passed on as
    /// given.
    /// </summary>
    public void ShowNotEnoughRuby(string? message, Action<bool>? action) =>
        Show(done => new ModalNotEnoughController(_notEnoughRuby, message ?? I18N.ToText("MS_NOT_ENOUGH_RUBY"), done), action);

    public void ShowNotEnoughTicket(string? message, Action<bool>? action) =>
        Show(done => new ModalNotEnoughController(_notEnoughTicket, message ?? I18N.ToText("GET_TICKET_NOW"), done), action);

    public void ShowLoginBonus(int amount, Action? action) =>
        ShowPrize("LOGIN_BONUS_TITLE", "LOGIN_BONUS_RUBY_MESSAGE", "LOGIN_BONUS_RUBIES_MESSAGE", amount, action);

    public void ShowEpisodeBonus(int amount, Action? action) =>
        ShowPrize("CHAPTER_COMPLETE_BONUS_TITLE", "CHAPTER_COMPLETE_BONUS_RUBY_MESSAGE", "CHAPTER_COMPLETE_BONUS_RUBIES_MESSAGE", amount, action);

    /// <summary>
    /// An amount of 1 takes the singular text without formatting; others, 0 included, are put into
    /// the plural format as its argument 0. A prize has one outcome, so done gets a fixed true that
    /// the outer lambda drops.
    /// </summary>
    private void ShowPrize(string caption, string one, string many, int amount, Action? action)
    {
        var message = amount == 1 ? I18N.ToText(one) : string.Format(CultureInfo.CurrentCulture, I18N.ToText(many), amount);
        Show<bool>(done => new ModalPrizeController(_prizeRuby, I18N.ToText(caption), message, () => done(true), null), _ => action?.Invoke());
    }

    public void ShowReview(Action<int>? action) => Show(done => new ModalReviewController(_review, done), action);

    public void ShowStorePurchase(string product, string price, Action<bool>? action) =>
        Show(done => new ModalStorePurchaseController(_storePurchase, product, price, done), action);
}
