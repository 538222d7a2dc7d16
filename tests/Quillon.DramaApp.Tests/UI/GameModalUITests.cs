/*
 * Tests the dialogs of the in-game UI, which are kept as a stack with only the top one visible.
 * Tests open them through GameUI, answer them by a click or by TryCloseTopmost, and record in a
 * log or a counter which actions ran. Closing the top dialog shows the one below again. A single
 * dialog is answered when it closes, while CloseDialogs drops them all without running an action.
 */
using Quillon.Platform.Rendering;

namespace Quillon.DramaApp.Tests.UI;

[Collection("static app state")]
public sealed class GameModalUITests : IDisposable
{
    private readonly GameScreen _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void OnlyTheTopDialogShowsAndClosingItShowsTheOneBelowWithItsOwnTexts()
    {
        var log = new List<string>();
        _s.Game.ShowMessage("First", "Message A", () => log.Add("A"));
        _s.Game.ShowMessage("Second", "Message B", () => log.Add("B"));
        _s.Host.Step();
        Assert.Contains("text=\"Message B\"", _s.Line("Modals/Message/Window/Message"));

        _s.Click("Modals/Message/Window/BtnOK");
        Assert.Equal(new[] { "B" }, log);
        // Both messages use the same window nodes, so closing B has to write A's caption and text
        // back into them.
        Assert.Contains("text=\"Message A\"", _s.Line("Modals/Message/Window/Message"));
        Assert.Contains("text=\"First\"", _s.Line("Modals/Message/Window/Caption"));

        _s.Click("Modals/Message/Window/BtnOK");
        Assert.Equal(new[] { "B", "A" }, log);
        Assert.False(_s.Active("Modals"));
    }

    [Fact]
    public void ClosingADialogUnderTheTopLeavesTheTopShown()
    {
        var modal = _s.View._modal;
        _s.Game.ShowConfirm("", "Below?", () => { }, () => { });
        // Taken while it is the only entry, so index 0 is certain to be the question.
        var below = modal.Entries[0];
        _s.Game.ShowMessage("", "On top", () => { });
        modal.CloseModal(below);
        // Closing the same entry again must do nothing; if it removed whatever is on top, the
        // message would be lost.
        modal.CloseModal(below);
        Assert.Single(modal.Entries);
        Assert.True(modal.Entries[0].Visible);
        Assert.True(_s.Active("Modals/Message"));
        Assert.False(_s.Active("Modals/Confirm"));
    }

    [Fact]
    public void AYesNoQuestionAnswersOnceAndTheBackKeyAnswersNoCancelsABannerAndConfirmsAMessage()
    {
        var log = new List<string>();
        _s.Game.ShowConfirm("Ask", "Go?", () => log.Add("yes"), () => log.Add("no"));
        _s.Host.Step();
        _s.Click("Modals/Confirm/Window/BtnOK");
        // Calls the handler directly after the click has closed the dialog, like a second tap. The
        // log must still hold a single "yes".
        _s.View._modal._confirm.OnOK();
        Assert.Equal(new[] { "yes" }, log);

        _s.Game.ShowConfirm("Ask", "Go?", () => log.Add("yes"), () => log.Add("no"));
        Assert.True(_s.Game.TryCloseTopmost());
        Assert.Equal(new[] { "yes", "no" }, log);

        _s.Game.ShowMessage("", "Note", () => log.Add("ok"));
        // The banner lies on top of the message, so the first close logs "banner cancel" and the
        // second logs "ok".
        _s.Game.ShowBanner(new Texture2D(10, 10), () => log.Add("banner ok"), () => log.Add("banner cancel"));
        Assert.True(_s.Game.TryCloseTopmost());
        Assert.True(_s.Game.TryCloseTopmost());
        Assert.Equal(new[] { "yes", "no", "banner cancel", "ok" }, log);
        // With no dialog left there is nothing to close, and the result is false.
        Assert.False(_s.Game.TryCloseTopmost());
    }

    [Fact]
    public void TheChapterEndStaysOnTheBackKeyAndItsButtonsLeaveItOpen()
    {
        var log = new List<string>();
        // With true as the first argument the free restart button shows instead of the ticket one,
        // and with null as the last argument BtnDramaList stays hidden.
        _s.Game.ShowChapterEnd(true, () => log.Add("restart"), () => log.Add("continue"), null);
        _s.Host.Step();
        Assert.True(_s.Active("Modals/ChapterEnd/Window/BtnRestartFree"));
        Assert.False(_s.Active("Modals/ChapterEnd/Window/BtnRestartTicket"));
        Assert.False(_s.Active("Modals/ChapterEnd/Window/BtnDramaList"));
        // False is returned although a dialog is open, so a caller can't read false as "no
        // dialog".
        Assert.False(_s.Game.TryCloseTopmost());
        _s.Click("Modals/ChapterEnd/Window/BtnContinue");
        Assert.Equal(new[] { "continue" }, log);
        // The button runs its action but does not close the window; here CloseModals does that.
        Assert.True(_s.Active("Modals/ChapterEnd"));

        _s.Game.CloseModals();
        Assert.False(_s.Active("Modals"));
    }

    [Fact]
    public void ClosingAllDialogsRunsNoneOfTheirActions()
    {
        // All five actions raise this one counter, so any of them running makes it differ from 0.
        var ran = 0;
        _s.Game.ShowMessage("", "One", () => ran++);
        _s.Game.ShowConfirm("", "Two", () => ran++, () => ran++);
        _s.Game.ShowBanner(new Texture2D(1000, 500), () => ran++, () => ran++);
        _s.Game.CloseDialogs();
        _s.Host.Step();
        Assert.Equal(0, ran);
        Assert.False(_s.View._modal.HasModals());
        Assert.False(_s.Active("Modals"));
        // The three views must be hidden themselves, not just covered by their inactive parent, or
        // an old one could show with the next dialog.
        Assert.False(_s.View._modal._messageView.Visible || _s.View._modal._confirm.Visible || _s.View._modal._banner.Visible);
    }

    [Fact]
    public void ABannerFillsTheFrameWidthAtThePicturesAspectAndWithoutAPictureCancelsAtOnce()
    {
        var log = new List<string>();
        _s.Game.ShowBanner(new Texture2D(1000, 500), () => log.Add("ok"), () => log.Add("cancel"));
        _s.Host.Step();
        var image = _s.View._modal._banner._image.Rect.Rect;
        // The picture is 1000 x 500, so at a width of 900 the height is 900 * 500 / 1000 = 450.
        Assert.Equal(900, image.Width, 1);
        Assert.Equal(450, image.Height, 1);
        _s.Click("Modals/Banner/Window/Image");
        Assert.Equal(new[] { "ok" }, log);
        // Once answered, the banner no longer holds on to the picture.
        Assert.Null(_s.View._modal._banner._image.Texture);

        // Without a picture the cancel action runs inside this call and no entry stays on the
        // stack. The "ok" in the log is from the click above.
        _s.View._modal.ShowBannerModal(null, () => log.Add("ok"), () => log.Add("cancel"));
        Assert.Equal(new[] { "ok", "cancel" }, log);
        Assert.False(_s.View._modal.HasModals());
    }

    [Fact]
    public void AJapaneseMessageIsWrappedWithoutMarkupAndOthersStayAsTheyAre()
    {
        // The tags are removed before wrapping, and the 20 characters are broken over two lines by
        // a newline in the text itself.
        _s.Game.ShowMessage("", "<b>" + new string('あ', 20) + "</b>", () => { });
        var message = _s.View._modal._messageView._message.Text;
        Assert.DoesNotContain("<", message);
        Assert.Equal(2, message.Split('\n').Length);

        // This message opens on top of the Japanese one, so the shared label now shows its text,
        // with the markup kept.
        _s.Game.ShowMessage("", "A <b>bold</b> word", () => { });
        Assert.Equal("A <b>bold</b> word", _s.View._modal._messageView._message.Text);
    }
}
