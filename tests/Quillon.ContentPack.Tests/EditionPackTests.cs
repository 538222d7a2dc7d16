/*
 * Packs the sample and holds its Japanese edition against the English one. Assets outside the
 * edition's own four records must have the same hash in both. Each of the four is read back in
 * both languages, and Compare walks the two object graphs side by side by reflection, with the
 * translation table saying which strings should differ. Differences are gathered in one shared
 * list, so a failure reports them together.
 */
using System.Collections;
using System.Reflection;
using Quillon.Player.Resources;

namespace Quillon.ContentPack.Tests;

/// <summary>The sample's Japanese edition: the same story, branch for branch, in its own records, over the shared files.</summary>
public class EditionPackTests
{
    [Fact]
    public void The_Japanese_edition_is_the_English_story_with_only_its_texts_translated_over_shared_files()
    {
        using var temp = new TempFolder();
        var result = Packer.Pack(Sample.Source, temp["out"]);
        // The drama without a language id is the English one. Both maps go from asset name to MD5,
        // and ToDictionary throws if a name is listed twice.
        var en = result.Dramas.Single(d => d.LanguageId is null).Assets.ToDictionary(a => a.Name, a => a.Md5);
        var ja = result.Dramas.Single(d => d.LanguageId == 2).Assets.ToDictionary(a => a.Name, a => a.Md5);
        Assert.Equal(("manifest.xml", "manifest.ja.xml"), (result.Dramas[0].ManifestFile, result.Dramas[1].ManifestFile));

        // English text to its Japanese translation, as the edition's source file gives it.
        var table = Sample.Json(Path.Combine(Sample.Source, "editions", "ja.json")).EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        var own = new[] { "drama.dat", "chapters/e1c1.chapter", "chapters/e1c2.chapter", "chapters/e2c1.chapter" };
        // the drama data names the edition's own chapters
        foreach (var name in own)
        {
            // Chapter names are strings inside the drama data, so Compare would expect them
            // unchanged unless the table also maps them to their suffixed names.
            table[name] = Edition.Suffixed(name, "ja");
        }
        foreach (var (name, md5) in en)
        {
            if (!own.Contains(name))
            {
                // pictures, sounds, skeletons and scene data: one file for both languages
                Assert.Equal(md5, ja[name]);
                continue;
            }
            var twin = Edition.Suffixed(name, "ja");
            // The edition must list its record under the suffixed name only; the plain name would
            // mean the English record is in its assets too.
            Assert.False(ja.ContainsKey(name), name);
            var english = Read(temp, md5);
            var japanese = Read(temp, ja[twin]);
            var differences = new List<string>();
            Compare(english, japanese, twin, table, differences);
            Assert.True(differences.Count == 0, string.Join("\n", differences));
        }
    }

    private static object Read(TempFolder temp, string md5) =>
        BinarySerializer.Deserialize<object>(File.ReadAllBytes(temp[Path.Combine("out", "assets", md5)]))!;

    // Every value the same, ids, conditions, expressions, jumps and purchase ids included, but for the table's
    // texts, which must be their translation; a story text left in English is a difference too.
    private static void Compare(object? en, object? ja, string path, Dictionary<string, string> table, List<string> differences)
    {
        // The order of the cases matters: strings and dictionaries are also IEnumerable, so they
        // must be caught before the list case.
        switch (en)
        {
            case null:
                if (ja is not null)
                    differences.Add($"{path}: null in English, {ja} in Japanese");
                return;
            case string text:
                // A string the table does not know, such as an id or an expression, is expected
                // unchanged.
                var expected = table.GetValueOrDefault(text, text);
                // A story line missing from the table is expected in English and so passes the
                // first check. The second catches it: a non-empty value at a path ending in .text
                // or .speaker needs at least one character from U+3000 up, where kana and the
                // common kanji lie.
                if (!Equals(expected, ja))
                    differences.Add($"{path}: \"{ja}\", expected \"{expected}\"");
                else if ((path.EndsWith(".text", StringComparison.Ordinal) || path.EndsWith(".speaker", StringComparison.Ordinal)) && ja is string { Length: > 0 } shown && !shown.Any(c => c >= '\u3000'))
                    differences.Add($"{path}: \"{ja}\" has no Japanese");
                return;
            case IDictionary map when ja is IDictionary other:
                foreach (DictionaryEntry e in map)
                {
                    // String keys may be translated as well, so the Japanese map is searched under
                    // the translated key. A missing key is compared as null.
                    var key = e.Key as string is { } k ? table.GetValueOrDefault(k, k) : e.Key;
                    Compare(e.Value, other.Contains(key) ? other[key] : null, $"{path}[{e.Key}]", table, differences);
                }
                return;
            case IEnumerable list when ja is IEnumerable other:
                var a = list.Cast<object?>().ToList();
                var b = other.Cast<object?>().ToList();
                // A different length is noted, and the part both lists have is still compared,
                // which helps to find where they part.
                if (a.Count != b.Count)
                    differences.Add($"{path}: {a.Count} items in English, {b.Count} in Japanese");
                for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
                    Compare(a[i], b[i], $"{path}[{i}]", table, differences);
                return;
        }
        var type = en.GetType();
        // Simple values are compared whole. Going on to their fields would not end for a
        // primitive, since an int's only instance field is itself an int.
        if (type.IsPrimitive || type.IsEnum || en is decimal)
        {
            if (!en.Equals(ja))
                differences.Add($"{path}: {ja}, expected {en}");
            return;
        }
        // Also catches null on the Japanese side. Returning here is needed because reading a field
        // from an object of another type throws.
        if (ja?.GetType() != type)
        {
            differences.Add($"{path}: {ja?.GetType().Name} in Japanese, {type.Name} in English");
            return;
        }
        // GetFields on a derived type leaves out the private fields of its base types, so each
        // level is asked for its own declared fields.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Compare(f.GetValue(en), f.GetValue(ja), $"{path}.{f.Name}", table, differences);
        }
    }
}
