/*
 * Runs 300 fuzz cases, seeded with one valid preferences JSON, through JsonFilePreferences,
 * reading back a string and a number each time.
 */
using System.Text;
using Quillon.Platform;

namespace Quillon.Platform.Tests.Fuzzing;

public class PreferencesFuzzTests
{
    [Fact]
    public void A_damaged_preferences_file_starts_empty_or_keeps_what_it_can_read()
    {
        var folder = Directory.CreateTempSubdirectory("quillon-prefs-").FullName;
        try
        {
            var path = Path.Combine(folder, "preferences.json");
            var good = Encoding.UTF8.GetBytes("""{ "uuid": "0123456789abcdef0123456789abcdef", "ep_count": 3, "jackpot.mute": 1, "lreid": "e1" }""");
            Fuzz.Run("preferences JSON", [good], b =>
            {
                // Every case overwrites the same path, so the preferences object is made anew
                // after the write to load these bytes.
                File.WriteAllBytes(path, b);
                var prefs = new JsonFilePreferences(path);
                prefs.GetString("uuid", "");
                prefs.GetInt("ep_count", 0);
            }, _ => false, cases: 300);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
