namespace HXCore;

/// <summary>The part of the device preference store that the bucket store uses.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue);

    int GetInt(string key, int defaultValue);

    float GetFloat(string key, float defaultValue);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void Save();
}
