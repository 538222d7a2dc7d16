/*
 * Covers the static text table, the labels that follow it and the no-break space helper. SetI18N
 * replaces the table and rewrites the registered labels, each from the key its text held when it
 * was registered. Lookups that find nothing return the key itself. Both table and registry outlive
 * a test, so they are reset before and after each one.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Localisation;

// The table and the registry are static.
[Collection("static app state")]
public sealed class I18NTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public I18NTests() => I18N.Reset();

    public void Dispose()
    {
        I18N.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The given text matters: Register takes it as the label's key.
    /// </summary>
    private static Label LabelWith(string text)
    {
        var label = new SceneObject("Label").AddComponent<Label>();
        label.Text = text;
        return label;
    }

    [Fact]
    public void LookupsFallBackToTheKeyAndNeverFail()
    {
        Assert.Equal("BUTTON_OK", I18N.ToText("BUTTON_OK"));
        Assert.False(I18N.HasKey("BUTTON_OK"));

        // The null value and the doubled backslash are deliberate inputs: the table holds a
        // backslash followed by n, which a lookup turns into a real line break.
        I18N.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "OK", ["NULL_VALUE"] = null!, ["TWO_LINES"] = "one\\ntwo" });
        Assert.Equal("OK", I18N.ToText("BUTTON_OK"));
        Assert.Equal("one\ntwo", I18N.ToText("TWO_LINES"));
        Assert.Equal("NULL_VALUE", I18N.ToText("NULL_VALUE"));
        // HasKey asks whether the entry exists, not whether it has a text, so it differs here from
        // the fallback of the lookup.
        Assert.True(I18N.HasKey("NULL_VALUE"));
        Assert.Equal("MISSING", I18N.ToText("MISSING"));
        Assert.False(I18N.HasKey("MISSING"));
        Assert.Equal("", I18N.ToText(null));
        Assert.Equal("", I18N.ToText(new I18N(null)));
        // Assigning to a string runs the lookup, so code that expects a string can be handed a
        // key.
        string viaConversion = new I18N("BUTTON_OK");
        Assert.Equal("OK", viaConversion);
    }

    [Fact]
    public void RegisteredLabelsFollowEveryNewTable()
    {
        var ok = LabelWith("BUTTON_OK");
        I18N.Register(ok);
        I18N.Register(null);
        // Registering before there is a table shows the key for now.
        Assert.Equal("BUTTON_OK", ok.Text);

        var source = new Dictionary<string, string> { ["BUTTON_OK"] = "OK" };
        I18N.SetI18N(source);
        Assert.Equal("OK", ok.Text);
        source["BUTTON_OK"] = "changed later"; // the table is a copy
        Assert.Equal("OK", I18N.ToText("BUTTON_OK"));

        var cancel = LabelWith("BUTTON_CANCEL");
        I18N.Register(cancel);
        I18N.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "Хорошо", ["BUTTON_CANCEL"] = "Отмена" });
        // The label showed "OK" before this table, yet BUTTON_OK was looked up again, so the key
        // is remembered apart from the shown text.
        Assert.Equal(("Хорошо", "Отмена"), (ok.Text, cancel.Text));

        // registered again after it was localised, a label keeps its text as its key
        I18N.Register(ok);
        I18N.SetI18N(new Dictionary<string, string> { ["BUTTON_OK"] = "OK" });
        // The second registration took "Хорошо" as its key. The table has no such entry, so the
        // fallback writes that text over the "OK" from the first registration.
        Assert.Equal("Хорошо", ok.Text);
        // Registering again adds an entry: ok is in there twice and cancel once.
        Assert.Equal(3, I18N.Registry.Count);
    }

    [Fact]
    public void ADestroyedLabelLeavesTheRegistryAtTheNextTable()
    {
        var gone = LabelWith("BUTTON_OK");
        var kept = LabelWith("BUTTON_CANCEL");
        I18N.Register(gone);
        I18N.Register(kept);
        SceneObject.Destroy(gone.SceneObject);
        _host.Step();

        I18N.SetI18N(new Dictionary<string, string> { ["BUTTON_CANCEL"] = "Cancel" });
        Assert.Same(kept, Assert.Single(I18N.Registry).label);
        Assert.Equal("Cancel", kept.Text);
    }

    /// <summary>
    /// Only the ordinary space changes. In the second row the tab and the thin space stay, and just
    /// the space before d is replaced; null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("10:30 PM", "10:30\u00A0PM")]
    [InlineData("a\tb\u2009c d", "a\tb\u2009c\u00A0d")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void NoBreakSpacesReplacesOnlyPlainSpaces(string? text, string expected)
    {
        var result = text.NoBreakSpaces();
        Assert.Equal(expected, result);
    }
}
