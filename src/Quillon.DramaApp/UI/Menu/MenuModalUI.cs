using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The menu layer's dialog stack: name input, picture advert, confirmation, not enough rubies or tickets,
/// a list to choose from, the login and chapter bonuses and the star rating. Every answer closes its dialog
/// first and then reaches the caller once.
/// </summary>
public sealed class MenuModalUI : ModalUI
{
    public ModalList _list = null!;
    public ModalInput _input = null!;
    public ModalPrize _prizeRuby = null!;
    public ModalNotEnoughRuby _notEnoughRuby = null!;
    public ModalNotEnoughTicket _notEnoughTicket = null!;
    public ModalReview _review = null!;
    public ModalConfirm _confirm = null!;
    public ModalAd _ad = null!;

    public static MenuModalUI Build(SceneObject parent)
    {
        var root = Ui.Node(parent, "Modals");
        var stack = root.AddComponent<MenuModalUI>();
        stack._messageView = ModalMessage.Build(root);
        stack._list = ModalList.Build(root);
        stack._input = ModalInput.Build(root);
        stack._prizeRuby = ModalPrize.Build(root, "Prize");
        stack._notEnoughRuby = ModalNotEnoughRuby.Build<ModalNotEnoughRuby>(root, "NotEnoughRuby", "MS_NOT_ENOUGH_RUBY");
        stack._notEnoughTicket = ModalNotEnoughRuby.Build<ModalNotEnoughTicket>(root, "NotEnoughTicket", "GET_TICKET_NOW");
        stack._review = ModalReview.Build(root);
        stack._confirm = ModalConfirm.Build(root);
        stack._ad = ModalAd.Build(root);
        root.SetActive(false);
        return stack;
    }

    // The entry closes before the caller hears the answer, and a second answer reaches nobody.
    private void PushOnce<T>(Func<Action<T>, IModal> make, Action<T>? onResult)
    {
        Modal? entry = null;
        var action = onResult;
        entry = Push(make(result =>
        {
            CloseModal(entry);
            var run = action;
            action = null;
            run?.Invoke(result);
        }));
    }

    public void ShowNameInput(string? message, string? initialText, int limit, bool cancelable, Action<string?>? onResult) =>
        PushOnce<string?>(done => new ModalInputController(_input, message, initialText, limit, cancelable, done), onResult);

    /// <summary>Without a picture the answer is false at once and nothing shows.</summary>
    public void ShowAd(IUiTexture? picture, Action<bool>? onResult)
    {
        if (picture is null)
        {
            onResult?.Invoke(false);
            return;
        }
        PushOnce<bool>(done => new ModalAdController(_ad, picture, done), clicked =>
        {
            onResult?.Invoke(clicked);
            (picture as IDisposable)?.Dispose();
        });
    }

    public void ShowConfirm(string? caption, string? message, Action<bool>? onResult) =>
        PushOnce<bool>(done => new ModalConfirmController(_confirm, caption, message, done), onResult);

    public void ShowNotEnoughRuby(string? message, Action<bool>? onResult) =>
        PushOnce<bool>(done => new ModalNotEnoughController(_notEnoughRuby, message ?? I18N.ToText("MS_NOT_ENOUGH_RUBY"), done), onResult);

    public void ShowNotEnoughTicket(string? message, Action<bool>? onResult) =>
        PushOnce<bool>(done => new ModalNotEnoughController(_notEnoughTicket, message ?? I18N.ToText("GET_TICKET_NOW"), done), onResult);

    public void ShowList(string? message, IReadOnlyList<string> entries, Action<string?>? onResult) =>
        PushOnce<string?>(done => new ModalListController(_list, message, entries, done), onResult);

    public void ShowLoginBonus(int amount, Action? onClose) =>
        ShowBonus("LOGIN_BONUS_TITLE", "LOGIN_BONUS_RUBY_MESSAGE", "LOGIN_BONUS_RUBIES_MESSAGE", amount, onClose);

    public void ShowEpisodeBonus(int amount, Action? onClose) =>
        ShowBonus("CHAPTER_COMPLETE_BONUS_TITLE", "CHAPTER_COMPLETE_BONUS_RUBY_MESSAGE", "CHAPTER_COMPLETE_BONUS_RUBIES_MESSAGE", amount, onClose);

    private void ShowBonus(string titleKey, string oneKey, string manyKey, int amount, Action? onClose)
    {
        var message = amount == 1 ? I18N.ToText(oneKey) : StringExtension.FormatText(I18N.ToText(manyKey), amount);
        PushOnce<bool>(done => new ModalPrizeController(_prizeRuby, I18N.ToText(titleKey), message, null, () => done(true)), _ => onClose?.Invoke());
    }

    public void ShowReview(Action<int>? onResult) =>
        PushOnce<int>(done => new ModalReviewController(_review, done), onResult);
}
