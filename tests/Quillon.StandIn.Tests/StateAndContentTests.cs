/*
 * Covers what the server reads from disk and where it may listen. The first tests follow saved
 * state: across a restart, when saves arrive out of order, and when the state file is unreadable.
 * The others call the content loader and the address check directly, without a server, and expect
 * each fault to be rejected, for content with a message that names the exact field.
 */
using System.Text.Json;
using Quillon.StandIn.Content;

namespace Quillon.StandIn.Tests;

public class StateAndContentTests
{
    [Fact]
    public async Task Accounts_and_saves_survive_a_restart_on_the_state_file()
    {
        // A fresh name per run keeps parallel runs apart. The folder isn't created here, so the
        // state has to be saved although its directory is missing at first.
        var folder = Path.Combine(Path.GetTempPath(), "standin-state-" + Guid.NewGuid().ToString("N"));
        var statePath = Path.Combine(folder, "state.json");
        // Declared outside both server blocks so that the second server reads the same content as
        // the first.
        using var content = new TestContent();
        try
        {
            // The block matters: the first server must be disposed before the file is inspected
            // and before a second server opens it.
            await using (var h = await Harness.StartAsync(statePath, content))
            {
                await h.SignIn();
                await h.Call(Batches.LanguageSelect(2), ("X-appType", "1"));
                await h.Call(Batches.Save(102, 2, 1, 5, "{\"nickName\":\"Bo\"}", "Bo"), ("X-ignoreError", "1"));
            }
            Assert.True(File.Exists(statePath));
            // No temporary file may remain beside the state, and the password must not appear in
            // it as plain text.
            Assert.False(File.Exists(statePath + ".tmp"));
            Assert.DoesNotContain(Harness.Password, File.ReadAllText(statePath));

            await using (var h = await Harness.StartAsync(statePath, content))
            {
                // The refusal shows that the first run's password outlived the restart; the
                // correct one still signs in below.
                Assert.Equal("invalid_grant", (await h.TokenJson(password: "other")).GetProperty("error").GetString());
                await h.SignIn();
                var start = await h.Call(Batches.EpisodeStart(102, 1), Batches.EpisodeStartHeaders);
                var record = (Rec)start.A("050005").Single()!;
                // The language comes from the choice made before the restart, the command id from
                // the last number passed to the save.
                Assert.Equal((102L, 2L, 5L), (record.I("episode_id"), record.I("language_id"), record.I("command_id")));
                Assert.Equal(2, start.R("050001").I("lang"));

                await h.Call(Batches.Reset(102));
                Assert.Empty((await h.Call(Batches.EpisodeStart(102, 1), Batches.EpisodeStartHeaders)).A("050005"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_save_that_arrives_after_a_later_one_does_not_replace_it()
    {
        // A transport's retry of an earlier upload can land after the chapter end's save.
        using var content = new TestContent();
        await using var h = await Harness.StartAsync(null, content);
        await h.SignIn();
        // For one place the save with the higher command id wins. After 7, a save with 6 is
        // accepted without an error but dropped, while another 7 replaces the stored one: equal
        // counts as newer, so a resend takes effect.
        await h.Call(Batches.Save(102, 2, 1, 7, "{\"at\":\"later\"}", "Bo"), ("X-ignoreError", "1"));
        await h.Call(Batches.Save(102, 2, 1, 6, "{\"at\":\"earlier\"}", "Bo"), ("X-ignoreError", "1"));
        Assert.Equal((7L, "{\"at\":\"later\"}"), await Stored());
        await h.Call(Batches.Save(102, 2, 1, 7, "{\"at\":\"resent\"}", "Bo"), ("X-ignoreError", "1"));
        Assert.Equal((7L, "{\"at\":\"resent\"}"), await Stored());

        // Reads the save the way a client would, by starting the episode. Single also fails if the
        // late save was kept as a second record.
        async Task<(long, string?)> Stored()
        {
            var record = (Rec)(await h.Call(Batches.EpisodeStart(102, 1), Batches.EpisodeStartHeaders)).A("050005").Single()!;
            return (record.I("command_id"), record.S("data"));
        }
    }

    [Fact]
    public async Task An_unreadable_state_file_is_kept_aside_and_the_server_starts_afresh_saying_so()
    {
        var folder = Path.Combine(Path.GetTempPath(), "standin-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var statePath = Path.Combine(folder, "state.json");
        File.WriteAllText(statePath, "{ not json");
        using var content = new TestContent();
        try
        {
            var said = new List<string>();
            await using (var server = new StandInServer())
            {
                await server.StartAsync(new StandInOptions { ContentDirectory = content.Root, StatePath = statePath, Log = said.Add });
                // Other log lines may appear, but exactly one must report the unreadable file,
                // giving its path and saying that a fresh state is used.
                var line = Assert.Single(said, l => l.Contains("cannot be read", StringComparison.Ordinal));
                Assert.Contains(statePath, line);
                Assert.Contains("fresh state", line);
            }
            // The old file is found under its own name plus a suffix that varies, with its content
            // untouched.
            var aside = Assert.Single(Directory.GetFiles(folder, "state.json.damaged-*"));
            Assert.Equal("{ not json", File.ReadAllText(aside));
            // Either outcome is fine, no state file or a newly written one, as long as the damaged
            // text is no longer in its place.
            Assert.False(File.Exists(statePath) && File.ReadAllText(statePath) == "{ not json");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The first value selects a case of the switch in the test below, the second is the message
    /// expected after the file name. Adding a row needs a matching case: without one the index
    /// stays intact, nothing is thrown and the test fails.
    /// </summary>
    public static TheoryData<string, string> BrokenIndexes => new()
    {
        { "format", "format: version 2 is not known" },
        { "md5", "dramas[0].assets[0].md5: \"ABC\" is not 32 lower-case hexadecimal digits" },
        { "size", "dramas[0].assets[0].size: is 1, but" },
        { "missing file", "dramas[0].assets[0].md5: " },
        { "manifest outside", "dramas[0].manifest.file: \"../x.xml\" lies outside the content directory" },
        { "no languages", "languages: lists no language" },
        { "text kind", "languages[0].texts.OK: expected a string" },
        { "product episode", "dramas[0].products[0].episode_id: 999 is no episode of the drama" },
        { "announcement picture", "announcements[0].image_url: \"images/none.png\" is neither a web address nor an asset of a drama" },
    };

    [Theory]
    [MemberData(nameof(BrokenIndexes))]
    public void A_broken_content_directory_names_the_file_and_field(string breakage, string expected)
    {
        using var content = new TestContent();
        // Edited as a JSON tree rather than through typed objects, which makes it possible to put
        // in values of the wrong kind, such as the number 5 for a text.
        var index = JsonSerializer.SerializeToNode(content.Index())!.AsObject();
        var drama = index["dramas"]![0]!;
        var asset = drama["assets"]![0]!;
        switch (breakage)
        {
            case "format": index["format"] = 2; break;
            case "md5": asset["md5"] = "ABC"; break;
            case "size": asset["size"] = 1; break;
            // A well-formed digest, so it passes the format check that stops ABC and fails only
            // because no such file exists.
            case "missing file": asset["md5"] = new string('0', 32); break;
            case "manifest outside": drama["manifest"]!["file"] = "../x.xml"; break;
            case "no languages": index["languages"] = new System.Text.Json.Nodes.JsonArray(); break;
            case "text kind": index["languages"]![0]!["texts"]!["OK"] = 5; break;
            case "product episode": drama["products"]![0]!["episode_id"] = 999; break;
            case "announcement picture":
                index["announcements"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject
                {
                    ["id"] = 1, ["title_key"] = "T", ["text_key"] = "X", ["image_url"] = "images/none.png",
                });
                break;
        }
        content.WriteIndex(index);
        // Assert.Throws wants exactly this exception type, so neither a subclass nor a raw file or
        // JSON error would pass.
        var e = Assert.Throws<ContentException>(() => StandInContent.Load(content.Root));
        Assert.Contains("index.json: " + expected, e.Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:0", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("https://127.0.0.1:5080", false)]
    [InlineData("http://127.0.0.1:5080/api", false)]
    public void Only_loopback_addresses_are_served(string url, bool accepted)
    {
        if (accepted)
        {
            Assert.True(System.Net.IPAddress.IsLoopback(StandInServer.LoopbackEndpoint(url).Address));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => StandInServer.LoopbackEndpoint(url));
        }
    }
}
