/*
 * Drives the choice list of the in-game UI through GameScreen. Choices go in through Game, the
 * host is stepped, and the result is read from the UI dump, the button objects and what the
 * listener recorded. The listener also supplies the prices and holds each purchase's success
 * callback, so a test decides when, or whether, a purchase comes back.
 */
namespace Quillon.DramaApp.Tests.UI;

[Collection("static app state")]
public sealed class QuestionUITests : IDisposable
{
    private readonly GameScreen _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void ChoicesShowInOrderWithPriceAndBadgeAndATapPicksOne()
    {
        _s.Listener.Prices["gem"] = 1;
        var picked = new List<string>();
        _s.Game.AddChoice("Stay home", "", "", () => picked.Add("stay"));
        _s.Game.AddChoice("Go out", "gem", "", () => picked.Add("out"));
        _s.Game.AddChoice("Ask the guide", "", "ai", () => picked.Add("ai"));
        _s.Game.AddChoice("Ask loudly", "", "AI", () => picked.Add("AI"));
        _s.Host.Step();

        Assert.True(_s.Active("Questions"));
        var dump = _s.Dump();
        var order = new[] { "Stay home", "Go out", "Ask the guide", "Ask loudly" }
            .Select(t => dump.IndexOf("text=\"" + t + "\"", StringComparison.Ordinal)).ToArray();
        // IndexOf gives -1 for a missing text, and four times -1 would count as sorted, so both
        // conditions are needed.
        Assert.True(order.All(i => i >= 0) && order.SequenceEqual(order.Order()), dump);
        // Price 0 gives the plain button, 1 the premium one showing "1".
        Assert.DoesNotContain("BtnChoice0/Price", dump);
        Assert.Contains("text=\"1\"", _s.Line("Questions/Content/BtnChoice1/Price"));
        // The badge label is matched by case: "ai" shows the badge, "AI" does not.
        Assert.True(_s.Active("Questions/Content/BtnChoice2/Ai"));
        Assert.False(_s.Active("Questions/Content/BtnChoice3/Ai"));
        // Buttons stack from the top without overlapping.
        var tops = _s.View._questions.Buttons.Select(b => ((Quillon.Platform.UI.UiNode)b.SceneObject).Rect.Rect).ToArray();
        // Y grows upwards here: the lower edge of one button must be at or above the upper edge
        // (YMax) of the next.
        Assert.True(tops[0].Y >= tops[1].YMax && tops[1].Y >= tops[2].YMax);

        _s.Click("Questions/Content/BtnChoice0");
        Assert.Equal(new[] { "stay" }, picked);
        // One report comes from each AddChoice, four in all; picking a choice adds none.
        Assert.Equal(new[] { "questions True", "questions True", "questions True", "questions True" }, _s.Listener.Heard);
    }

    [Fact]
    public void APremiumChoiceCompletesOnlyAfterItsPurchaseSucceeds()
    {
        _s.Listener.Prices["gem"] = 30;
        var picked = 0;
        _s.Game.AddChoice("Go out", "gem", "", () => picked++);
        _s.Host.Step();

        _s.Click("Questions/Content/BtnChoice0");
        var (id, onSuccess) = Assert.Single(_s.Listener.Purchases);
        Assert.Equal("gem", id);
        Assert.Equal(0, picked);
        Assert.True(_s.Active("Questions/Content/BtnChoice0"), "a purchase that does not come back leaves the choice");

        // The price falls to 0 before the callback runs, as it would once the item is owned. The
        // callback then completes the choice, and the purchase list still holds one entry.
        _s.Listener.Prices["gem"] = 0;
        onSuccess();
        Assert.Equal(1, picked);
        Assert.Single(_s.Listener.Purchases);
    }

    [Fact]
    public void AChoiceOwnedByTheTimeItIsTappedCompletesWithoutAPurchase()
    {
        _s.Listener.Prices["gem"] = 30;
        var picked = 0;
        _s.Game.AddChoice("Go out", "gem", "", () => picked++);
        // The price was 30 when the choice was added and is 0 when it is tapped, so the tap has to
        // go by the current price.
        _s.Listener.Prices["gem"] = 0;
        _s.Host.Step();
        _s.Click("Questions/Content/BtnChoice0");
        Assert.Equal(1, picked);
        Assert.Empty(_s.Listener.Purchases);
    }

    [Fact]
    public void ClearingRemovesTheButtonsAndHidesTheList()
    {
        _s.Game.ClearChoices();
        Assert.False(_s.Active("Questions"));
        _s.Game.AddChoice("One", "", "", () => { });
        _s.Game.AddChoice("Two", "", "", () => { });
        _s.Game.ClearChoices();
        _s.Game.AddChoice("Three", "", "", () => { });
        _s.Host.Step();
        var dump = _s.Dump();
        Assert.DoesNotContain("\"One\"", dump);
        // Numbering starts again after a clear, so the new choice is BtnChoice0.
        Assert.Contains("text=\"Three\"", _s.Line("Questions/Content/BtnChoice0/Text"));
        // Clear, add, add, clear, add: each call reports once, even the first clear, which finds
        // no choices.
        Assert.Equal(new[] { "questions False", "questions True", "questions True", "questions False", "questions True" }, _s.Listener.Heard);
    }

    [Fact]
    public void AJapaneseChoiceDropsItsMarkupAndWrapsAtEighteen()
    {
        _s.Game.SetJapaneseLayout(true);
        _s.Game.AddChoice("<b>" + new string('あ', 20) + "</b> です", "", "", () => { });
        // Without tags and space, 20 kana and the two of です make 22 characters, which wrap as 18
        // and 4: two lines.
        var text = _s.View._questions.Buttons[0]._choiceText.Text;
        Assert.DoesNotContain("<", text);
        Assert.DoesNotContain(" ", text);
        Assert.Equal(2, text.Split('\n').Length);
    }

    [Fact]
    public void AnEnglishChoiceInTheJapaneseLayoutKeepsItsWords()
    {
        _s.Game.SetJapaneseLayout(true);
        _s.Game.AddChoice("Of course, come in.", "", "", () => { });
        // The sentence has 19 characters, one over the limit, so it would change if its spaces
        // were dropped or if it were cut at eighteen.
        Assert.Equal("Of course, come in.", _s.View._questions.Buttons[0]._choiceText.Text);
    }

    [Fact]
    public void WithoutAListenerNoChoiceIsAddedOrCompleted()
    {
        var picked = 0;
        _s.Game.AddChoice("Kept", "", "", () => picked++);
        _s.Game.SetDelegate(null);
        // Without a listener, adding throws, while a tap on the choice added earlier is ignored
        // and its callback does not run.
        Assert.Throws<InvalidOperationException>(() => _s.Game.AddChoice("One", "", "", () => { }));
        _s.Host.Step();
        _s.Click("Questions/Content/BtnChoice0");
        Assert.Equal(0, picked);
    }
}
