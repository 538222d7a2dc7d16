using static Quillon.EndToEnd.Tests.SampleStory;

namespace Quillon.EndToEnd.Tests;

/// <summary>The story itself in the player's language: a first start in Japanese, and changes of language in the settings.</summary>
public sealed class StoryLanguageTests : IDisposable
{
    private const string FirstLine = WindowPlayThrough.FirstLine;
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    private static string ChangeLanguage(string menu, string settings, string language, string to) => $"""
        +0 tap "{menu}"
        +1 tap "{settings}"
        +1 tap "{language}"
        +1 tap "{to}"

        """;

    // the texts as read: a line broken to fit joined again, a title's no-break spaces as spaces
    private List<string> Shown(string dump) =>
        UiDump.Read(_run.PathOf(dump)).Texts.Select(t => t.Replace("\n", "", StringComparison.Ordinal).Replace('\u00A0', ' ')).ToList();

    [Fact]
    public void A_first_start_in_Japanese_plays_the_Japanese_story_and_each_change_of_language_brings_the_story_in_the_other()
    {
        _run.Run($"""
            1 tap "日本語"
            +1 tap "確認"
            +1 wait "{Ja("The Visitor")}"
            +0 dump {_run.PathOf("ja-seasons.tsv")}
            +0 tap "{Ja("The Visitor")}"
            +1 tap "確認"
            +1 wait "{Ja(FirstLine)}"
            +1 idle
            +0 dump {_run.PathOf("ja.tsv")}
            {ChangeLanguage("メニュー", "設定", "言語", "English")}+1 wait "The Visitor"
            +0 dump {_run.PathOf("en-seasons.tsv")}
            +0 tap "The Visitor"
            +1 tap "OK"
            +1 wait "{FirstLine}"
            +1 idle
            +0 dump {_run.PathOf("en.tsv")}
            {ChangeLanguage("Menu", "Settings", "Language", "日本語")}+1 wait "{Ja(FirstLine)}"
            +1 idle
            """, "--frames", "9000", "--until-idle").AssertExit(0);

        // the seasons and the first line in the language of the moment, none of the other's story texts
        Assert.Superset(new HashSet<string> { Ja("The Visitor"), Ja("The Walk Home") }, Shown("ja-seasons.tsv").ToHashSet());
        Assert.Superset(new HashSet<string> { "The Visitor", "The Walk Home" }, Shown("en-seasons.tsv").ToHashSet());
        Assert.Contains(Ja(FirstLine), Shown("ja.tsv"));
        Assert.Contains(FirstLine, Shown("en.tsv"));
        foreach (var japanese in new[] { "ja-seasons.tsv", "ja.tsv" })
        {
            Assert.Empty(Shown(japanese).Intersect(EnglishTexts));
        }
        Assert.Empty(Shown("en.tsv").Intersect(EnglishTexts.Select(Ja)));
        // back in Japanese the Japanese save goes on where it was
        Assert.Contains(Ja(FirstLine), Shown("ui1.tsv"));

        // the pictures and sounds are one file for both languages: each came down once over the three starts
        var files = Path.Combine(ScriptedRun.FindSample(), "files");
        foreach (var shared in new[] { "images/bg_room.png", "images/heroine.png", "audio/theme.ogg" })
        {
            var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(Path.Combine(files, shared))));
            Assert.Equal(1, _run.Server.Control.Requests.Count(r => r.Method == "GET" && r.Path == "/assets/" + md5));
        }
        Assert.Empty(_run.Server.Control.Violations);
    }
}
