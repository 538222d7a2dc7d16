using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.StandIn.Content;

namespace Quillon.StandIn.Tests;

/// <summary>A drama given again for one language: the user's language picks the edition every call answers with.</summary>
public sealed class LanguageEditionTests
{
    private const string JapaneseManifest = "<manifest data=\"drama.ja.dat\"><episodes/></manifest>";

    // The test drama plus its Japanese edition: same id, package and premium choice, its own manifest and texts.
    private static JsonObject WithJapaneseEdition(TestContent content)
    {
        File.WriteAllText(Path.Combine(content.Root, "manifest.ja.xml"), JapaneseManifest);
        var index = JsonSerializer.SerializeToNode(content.Index())!.AsObject();
        var english = index["dramas"]![0]!.AsObject();
        var japanese = english.DeepClone().AsObject();
        japanese["language_id"] = 2;
        japanese["title"] = "テストの物語";
        japanese["manifest"] = new JsonObject { ["file"] = "manifest.ja.xml" };
        japanese["episodes"]![0]!["title"] = "第一話";
        japanese["assets"]![0]!["name"] = "drama.ja.dat";
        index["dramas"]!.AsArray().Add(japanese);
        index["ai_chat"]!["language_replies"] = new JsonArray(new JsonObject { ["language_id"] = 2, ["replies"] = new JsonArray("こんにちは、[MC]。") });
        return index;
    }

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public async Task Login_lists_and_chat_follow_the_language_and_purchases_carry_across_editions()
    {
        using var content = new TestContent();
        content.WriteIndex(WithJapaneseEdition(content));
        await using var h = await Harness.StartAsync(content: content);
        await h.SignIn();
        h.Control.SetWallet(Harness.User, ruby: 9);

        var english = await h.Call(Batches.Login(), Batches.LoginHeaders);
        Assert.Equal(("Test drama", Md5(TestContent.ManifestXml)), (english.R("020001").S("title"), ManifestHash(english)));
        await h.Call(Batches.LocalPurchase("gift", 101, 1));

        await h.Call(Batches.LanguageSelect(2), ("X-appType", "1"));
        var japanese = await h.Call(Batches.Login(), Batches.LoginHeaders);
        var drama = japanese.R("020001");
        Assert.Equal(("テストの物語", Md5(JapaneseManifest)), (drama.S("title"), ManifestHash(japanese)));
        Assert.Equal("第一話", ((Rec)drama.A("episode_list")[0]!).S("title"));
        var listed = japanese.R("020004").A("dmd_list");
        Assert.Equal("テストの物語", Assert.IsType<Rec>(Assert.Single(listed)).S("title"));

        // the choice bought in English stays bought in Japanese: both editions are one drama
        var products = (await h.Call(Batches.EpisodeStart(101, 1), Batches.EpisodeStartHeaders)).A("080001");
        Assert.Equal(1L, ((object?[])products[0]!)[8]);
        Assert.Equal("こんにちは、[MC]。", (await h.Call(Batches.AiChat("c1", 1, "hi"))).R("090001").S("message"));

        await h.Call(Batches.LanguageSelect(1), ("X-appType", "1"));
        Assert.Equal("Test drama", (await h.Call(Batches.Login(), Batches.LoginHeaders)).R("020001").S("title"));
        Assert.Equal("Hi [MC].", (await h.Call(Batches.AiChat("c2", 1, "hi"))).R("090001").S("message"));
        Assert.Empty(h.Control.Violations);
    }

    private static string? ManifestHash(Rec login) => ((Rec)login.R("020001").A("manifest_list")[0]!).S("hash");

    [Theory]
    [InlineData("twice", "dramas: \"com.quillon.test in language 2\" is listed twice")]
    [InlineData("unknown language", "dramas[1].language_id: 7 is none of the languages")]
    [InlineData("replies language", "ai_chat.language_replies[0].language_id: 7 is none of the languages")]
    public void A_broken_edition_names_its_field(string breakage, string expected)
    {
        using var content = new TestContent();
        var index = WithJapaneseEdition(content);
        switch (breakage)
        {
            case "twice": index["dramas"]!.AsArray().Add(index["dramas"]![1]!.DeepClone()); break;
            case "unknown language": index["dramas"]![1]!["language_id"] = 7; break;
            case "replies language": index["ai_chat"]!["language_replies"]![0]!["language_id"] = 7; break;
        }
        content.WriteIndex(index);
        var e = Assert.Throws<ContentException>(() => StandInContent.Load(content.Root));
        Assert.Contains("index.json: " + expected, e.Message);
    }
}
