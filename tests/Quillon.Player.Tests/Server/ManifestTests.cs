/*
 * Checks how the manifest XML is parsed into records and how the asset list is drawn from it. One
 * sample document serves the parsing and listing tests, with gaps and unknown parts placed on
 * purpose; short inline texts cover empty and rejected manifests.
 */
using Quillon.Platform;
using Quillon.Player.Legacy;

namespace Quillon.Player.Tests.Server;

public class ManifestTests
{
    /// <summary>
    /// Each oddity here feeds an assertion: bg/a.png appears twice with different hashes, one asset
    /// has no path, one has no hash, and an unknown element holds an asset.
    /// </summary>
    private const string Document = """
        <manifest data="drama.dat" extra="x">
          <episodes>
            <episode>
              <assets><asset hash="h1" path="bg/a.png"/><asset hash="h2" path="ep1/ch1.bin"/><asset hash="hx"/></assets>
              <chapters>
                <chapter path="ep1/ch1.bin" canvas="ep1/ch1.scene">
                  <assets><asset hash="h3" path="bgm/x.ogg"/><asset path="bg/nohash.png"/><asset hash="h4" path="ep2/ch1.scene"/></assets>
                  <metrics><m k="choice1" v="12"/><m k="choice2"/></metrics>
                  <unknown><asset hash="no" path="ignored"/></unknown>
                </chapter>
              </chapters>
            </episode>
            <episode>
              <chapters>
                <chapter path="ep2/ch1.bin" canvas="ep2/ch1.scene">
                  <assets><asset hash="h5" path="bg/a.png"/></assets>
                </chapter>
              </chapters>
            </episode>
          </episodes>
        </manifest>
        """;

    [Fact]
    public void Parses_the_records_with_absent_parts_left_none()
    {
        var m = Manifest.Parse(Document)!;
        Assert.Equal("drama.dat", m.data);
        Assert.Equal(2, m.episodes!.Count);
        var ch = m.episodes[0].chapters![0];
        Assert.Equal(("ep1/ch1.bin", "ep1/ch1.scene"), (ch.path, ch.canvas));
        Assert.Equal([("choice1", "12"), ("choice2", null)], ch.metrics!.Select(x => (x.k, x.v)));
        // An absent element gives null rather than an empty list, so callers must check.
        Assert.Null(m.episodes[1].assets);
        Assert.Null(m.episodes[1].chapters![0].metrics);
    }

    [Fact]
    public void All_assets_once_by_path_with_the_last_hash_without_chapter_scripts_and_scenes()
    {
        // bg/a.png keeps its first place but takes h5 from the second episode. Both ep1/ch1.bin
        // and ep2/ch1.scene drop out as a chapter's path or canvas; the latter is listed under
        // episode one but belongs to episode two, so chapters of all episodes count. The asset
        // without a path and the one under the unknown element are left out too.
        var assets = Manifest.Parse(Document)!.GetAllAssets();
        Assert.Equal(
            [("bg/a.png", "h5"), ("bgm/x.ogg", "h3"), ("bg/nohash.png", null)],
            assets.Select(a => (a.path, a.hash)));
    }

    [Theory]
    [InlineData("<manifest data=\"d\"/>")]
    [InlineData("<manifest><episodes/></manifest>")]
    public void A_manifest_without_episodes_has_no_assets(string text) =>
        Assert.Empty(Manifest.Parse(text)!.GetAllAssets());

    /// <summary>
    /// Null and empty text give no manifest and no error. A wrong root, an unclosed element and any
    /// of these document types are refused with a logged error.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("<drama data=\"d\"/>", true)]
    [InlineData("<manifest data=\"d\">", true)]
    [InlineData("<!DOCTYPE manifest [<!ENTITY x \"y\">]><manifest data=\"&x;\"/>", true)]
    [InlineData("<!DOCTYPE manifest SYSTEM \"file:///etc/passwd\"><manifest/>", true)]
    public void Not_a_manifest_yields_none(string? text, bool logged)
    {
        using var log = Log.Capture();
        Assert.Null(Manifest.Parse(text));
        Assert.Equal(logged, log.Messages(LogLevel.Error).Any());
    }
}
