namespace Quillon.Platform;

/// <summary>Key-value preferences of ints and strings that survive restarts.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}
