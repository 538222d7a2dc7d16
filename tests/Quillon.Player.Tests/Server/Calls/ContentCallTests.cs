/*
 * Covers the calls that fetch drama resources, catalogue data, search results and store addresses,
 * mostly without a server. Only the resources call is sent through CallRunner; the other requests
 * are built by their constructors and encoded directly, and answers are decoded and re-encoded by
 * Recode. A final test pins the size and make-up of the resolver table.
 */
using Quillon.Player.Legacy.ServerProtocol;
using static Quillon.Player.Tests.Server.Calls.Answers;
using static Quillon.Player.Tests.Server.Calls.Pack;

namespace Quillon.Player.Tests.Server.Calls;

public sealed class ContentCallTests : IDisposable
{
    private readonly CallRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Resources_batch_carries_the_drama_id_as_an_integer()
    {
        using var culture = new CommaCulture();
        // No answer is given, so the server replies with an empty map. The call still ends without
        // an error, which means a missing "020002" is left for the caller to handle.
        var sent = _run.Run<DramaResources.Response>((c, ok, fail) => c.RequestDramaResources(-1, "pkg.app", ["h1", "h2"], ok, fail));
        Assert.Null(sent.Error);
        Assert.Equal("""[{"id":"020002","drama_id":-1,"package_name":"pkg.app","hash_list":["h1","h2"]}]""", sent.Batch);
        Assert.Equal("X-ignoreError: 1", sent.Headers);
    }

    [Fact]
    public void Catalogue_batches_built_by_their_constructors_carry_ids_as_text()
    {
        // The constructors fill in the command id only. An unset id renders as nil, where an
        // integer field would render as 0.
        Assert.Equal("""[{"id":"020001","drama_id":nil}]""", Built(new DramaData.Request()));
        Assert.Equal("""[{"id":"020007","drama_id":nil,"serial":nil}]""", Built(new ArchivedManifest.Request()));
        Assert.Equal("""[{"id":"020005","keyword":nil}]""", Built(new DramaSearch.Request()));
        Assert.Equal("""[{"id":"010003","package_name":nil}]""", Built(new StoreURL.Request()));
        Assert.Equal("[]", Built(new DramaSearch.Response()));
    }

    [Fact]
    public void Content_answers_decode_past_unknown_keys_and_zero_what_is_missing()
    {
        // Resource entries are arrays, so position decides the field. The three-element entry gets
        // nil and 0 for the two it lacks, and the sixth element of the last entry is skipped.
        var resources = M("q", M("r", A()), "020002", A(A("u", "aux", "h1", "k", 12), A("u2", null, "h2"), A("u3", "a", "h3", "k3", 1, "extra")));
        Assert.Equal(Q("{'020002':[['u','aux','h1','k',12],['u2',nil,'h2',nil,0],['u3','a','h3','k3',1]]}"), Recode<DramaResources.Response>(resources));
        Assert.Equal(Q("{'020002':nil}"), Recode<DramaResources.Response>(M()));

        Assert.Equal(
            Q("{'020007':[{'drama_id':0,'url':'u','hash':nil,'key':nil,'version':nil,'serial':2}]}"),
            Recode<ArchivedManifest.Response>(M("020007", A(M("serial", 2, "url", "u", "x", A())))));
        Assert.Equal(Q("{'010003':{'url':'s'}}"), Recode<StoreURL.Response>(M("010003", M("url", "s", "x", 1))));
        Assert.Equal(Q("{'010003':nil}"), Recode<StoreURL.Response>(M()));
        // The answer carries only the neighbouring "020002", which this response does not read, so
        // its own entry stays nil.
        Assert.Equal(Q("{'020001':nil}"), Recode<DramaData.Response>(M("020002", A())));
        Assert.Equal(
            Q("{'drama_id':0,'version':nil,'serial':0,'title':nil,'package_name':nil,'comment':nil,'desc':nil,'drama_type_id':0,'sex':5,'episode_list':nil,'manifest_list':nil}"),
            Recode<DramaData.DramaMasterData>(M("sex", 5)));
        Assert.Equal(
            Q("{'drama_id':0,'title':nil,'comment':nil,'new_flg':1,'package_name':nil}"),
            Recode<DramaSearch.SimpleDramaMasterData>(M("new_flg", 1)));

        // an empty array record: any array reads, a map does not
        Assert.Equal("[]", Recode<DramaSearch.Response>(Of(A(1, M("a", A())))));
        Assert.False(WireFormat.TryDecode<DramaSearch.Response>(Of(M()), out _, out _));
    }

    [Fact]
    public void The_resolver_table_holds_every_collection_enumeration_and_record_of_the_protocol()
    {
        // The total must equal the three groups below: 18 + 2 + 155 = 175. Adding or removing a
        // registered type means updating both assertions.
        Assert.Equal(175, GeneratedResolver.Count);
        var kinds = GeneratedResolver.Types.GroupBy(t => t.IsEnum ? "enum" : t.IsGenericType ? "collection" : "record").ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int> { ["collection"] = 18, ["enum"] = 2, ["record"] = 155 }, kinds);
    }
}
