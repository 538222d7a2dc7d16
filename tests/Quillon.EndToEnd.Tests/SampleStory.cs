using System.Text.Json;

namespace Quillon.EndToEnd.Tests;

/// <summary>The sample story's Japanese texts, by their English ones, from the table the pack applies.</summary>
internal static class SampleStory
{
    private static readonly Lazy<Dictionary<string, string>> s_japanese = new(() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ScriptedRun.FindSample(), "editions", "ja.json")),
            new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!);

    /// <summary>The Japanese of an English story text; a text the table lacks fails the test that asks.</summary>
    public static string Ja(string english) =>
        s_japanese.Value.TryGetValue(english, out var japanese) ? japanese : throw new KeyNotFoundException("no Japanese for \"" + english + "\"");

    /// <summary>Every English story text the table translates.</summary>
    public static IReadOnlyCollection<string> EnglishTexts => s_japanese.Value.Keys.Where(k => k.Length > 2).ToList();
}
