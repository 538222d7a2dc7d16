/*
 * Feeds damaged bytes to the readers of the local save and the settings. Each half first writes a
 * valid file and takes its bytes as the seed; every case then stores a variant under the same name
 * and loads it again.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Fuzzing;

public sealed class SaveFuzzTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void A_damaged_save_or_settings_file_loads_as_a_fresh_one_and_never_throws()
    {
        var save = new LocalSave(_temp.Store, () => new Dictionary<string, string> { ["player"] = "Ann", ["love"] = "3" });
        save.Load("u1", "English");
        save.Set(new SaveData { nickName = "Ann", episodeId = "e1", chapterId = "c1", commandId = "a" });
        // Puts the save on disk now, because its bytes are read back as the seed just below.
        save.WriteNow();
        var file = save.CurrentFile!;
        var good = _temp.Store.Read(file)!;
        Fuzz.Run("local save", [good], b =>
        {
            _temp.Store.Save(file, b);
            // A new instance per case has to read the damaged file instead of answering from what
            // it loaded before.
            var fresh = new LocalSave(_temp.Store, () => null);
            fresh.Load("u1", "English");
            fresh.Get();
        }, _ => false, cases: 300);

        // No settings are stored yet, so this yields defaults, and Write turns them into the valid
        // seed.
        var settings = LocalUserSettings.Read(LocalUserSettings.FileName, _temp.Store);
        settings.Write();
        var stored = _temp.Store.Read(LocalUserSettings.FileName)!;
        Fuzz.Run("settings file", [stored], b =>
        {
            _temp.Store.Save(LocalUserSettings.FileName, b);
            LocalUserSettings.Read(LocalUserSettings.FileName, _temp.Store);
        }, _ => false, cases: 300);
    }
}
