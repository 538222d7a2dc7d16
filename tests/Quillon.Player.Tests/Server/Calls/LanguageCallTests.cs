/*
 * Follows the three language calls: listing languages, selecting one and loading the texts. The
 * first test sends each through CallRunner and compares batch and headers; the second decodes
 * packed answers with Recode and needs no server.
 */
using Quillon.Player.Legacy.ServerProtocol;
using static Quillon.Player.Tests.Server.Calls.Answers;
using static Quillon.Player.Tests.Server.Calls.Pack;

namespace Quillon.Player.Tests.Server.Calls;

public sealed class LanguageCallTests : IDisposable
{
    private readonly CallRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Language_batches_carry_ids_as_decimal_text()
    {
        using var culture = new CommaCulture();
        var list = _run.Run<LanguageList.Response>((c, ok, fail) => c.RequestLanguageList("pkg.app", ok, fail));
        Assert.Equal("""[{"id":"070001","app_type_id":"1"}]""", list.Batch);
        Assert.Equal("X-appType: 1, X-packagename: pkg.app, X-versionCheck: 1", list.Headers);

        // The id -3 would come out with a U+2212 minus if it were formatted with the current
        // culture. The server answers with an empty map here.
        var select = _run.Run<LanguageSelect.Response>((c, ok, fail) => c.RequestLanguageSelect(-3, ok, fail));
        Assert.Equal("""[{"id":"050007","language_id":"-3"},""" + StatusCommand + "]", select.Batch);
        Assert.Equal("X-appType: 1", select.Headers);
        // the selection completes without a status
        Assert.Null(select.Error);
        Assert.Null(select.Value!._050001);

        var texts = _run.Run<I18nMaster.Response>((c, ok, fail) => c.RequestI18nMaster(12, ok, fail));
        Assert.Equal("""[{"id":"070002","language_id":"12"}]""", texts.Batch);
        Assert.Equal("", texts.Headers);
    }

    [Fact]
    public void Language_answers_decode_past_unknown_keys_and_zero_what_is_missing()
    {
        // The nil element of the list survives as nil, so code walking the languages has to expect
        // empty slots.
        Assert.Equal(
            Q("{'070001':[{'id':2,'title':'Deutsch','version':nil,'iso':nil},nil]}"),
            Recode<LanguageList.Response>(M("x", M("y", A()), "070001", A(M("title", "Deutsch", "id", 2, "x", null), null))));
        Assert.Equal(Q("{'070001':nil}"), Recode<LanguageList.Response>(M()));
        // The server's "050007" result is not kept; the status is the only entry this response
        // reads.
        Assert.Equal(Q("{'050001':" + StatusText.Replace('"', '\'') + "}"), Recode<LanguageSelect.Response>(M("050007", true, "050001", Status)));
        Assert.Equal(Q("{'050001':nil}"), Recode<LanguageSelect.Response>(M()));

        // texts are two-element arrays: extra elements skipped, missing ones none
        var texts = M("070002", M("i18n", A(A("K", "v1"), A("K", "v2", "extra"), A("L")), "version", "3", "zz", 1));
        Assert.Equal(Q("{'070002':{'language_id':0,'version':'3','i18n':[['K','v1'],['K','v2'],['L',nil]]}}"), Recode<I18nMaster.Response>(texts));
        Assert.Equal(Q("{'070002':{'language_id':5,'version':nil,'i18n':nil}}"), Recode<I18nMaster.Response>(M("070002", M("language_id", 5))));
        Assert.Equal(Q("{'070002':nil}"), Recode<I18nMaster.Response>(M()));
    }
}
